/*
 * Checks how the data component looks up config rows, shortens numbers and handles ads and channel
 * reports. A test builds a ConfigTables, hands it to a new DataFixture, which starts a world with
 * the component on it, then sets public fields such as selectStage or ADTYPE and reads the answer.
 * Those fields must be set before the call that uses them. Each fixture has its own world and log,
 * so cases share no state. The last test starts a bare world instead, to leave the tables out.
 */
using System.Globalization;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Data;

public class DataLookupTests
{
    /// <summary>
    /// Starts from the default tables and replaces the refresh, HP and harm rows. Tests name a
    /// refresh row by its index: 0 to 2 are stage 1, 3 and 4 stage 20, 5 the repeated row, and 6 to
    /// 15 stage 21.
    /// </summary>
    private static ConfigTables WaveTables()
    {
        var t = DataFixture.DefaultTables();
        // Layout 1 has 3 waves, layout 20 has 2; stage 21 also has its own exact rows (10 waves).
        var rows = new List<refresh>();
        // rows.Count is read before the row is added, so each id equals the row's index.
        void Add(int stage, int wave) => rows.Add(new refresh { id = rows.Count, stage = stage, wave = wave });
        for (int w = 1; w <= 3; w++) Add(1, w);
        for (int w = 1; w <= 2; w++) Add(20, w);
        Add(1, 2); // a duplicate: the first row in table order wins
        for (int w = 1; w <= 10; w++) Add(21, w);
        t.refresh = rows.ToArray();
        var hp = new monsterHP { stage = 7, HPWave1 = 11, HPWave13 = 113, HPWave20 = 120 };
        var harm = new monsterHarm { stage = 7, harmWave1 = 21, harmWave20 = 220 };
        // Stage 7 sits at index 6. A lookup that indexed by the stage number would land on stage 8
        // and answer -1 for wave 1, not 11.
        t.monsterHP = Enumerable.Range(1, 10).Select(s => s == 7 ? hp : new monsterHP { stage = s, HPWave1 = -1 }).ToArray();
        t.monsterHarm = Enumerable.Range(1, 10).Select(s => s == 7 ? harm : new monsterHarm { stage = s, harmWave1 = -1 }).ToArray();
        return t;
    }

    /// <summary>
    /// The expected rows fit (stage - 1) % 20 + 1: 21 gives 1, 40 gives 20 and 41 gives 1. Stage 21
    /// therefore answers with row 2 although the table holds rows for stage 21 itself.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(20, 2, 4)]
    [InlineData(21, 3, 2)]   // folds to layout 1
    [InlineData(40, 1, 3)]   // folds to layout 20
    [InlineData(41, 1, 0)]
    [InlineData(20, 3, -1)]  // layout 20 has no wave 3
    [InlineData(1, 0, -1)]
    public void Wave_rows_fold_the_stage_into_twenty_layouts(int selectStage, int wave, int expectedRow)
    {
        var f = new DataFixture(WaveTables());
        f.Data.selectStage = selectStage;
        var r = f.Data.getRefreshInfo(wave);
        // Same compares references, so the repeated row 5 would fail here even though its stage
        // and wave equal those of row 1.
        if (expectedRow < 0) Assert.Null(r);
        else Assert.Same(f.Data.refreshData[expectedRow], r);

        // The second lookup takes its wave from selectWave and must agree with the first, also
        // when both find nothing.
        f.Data.selectWave = wave;
        Assert.Same(r, f.Data.getRefreshInfoForSelect());
    }

    [Fact]
    public void An_empty_refresh_table_has_no_wave_rows()
    {
        var f = new DataFixture();
        Assert.Null(f.Data.getRefreshInfo(1));
    }

    [Fact]
    public void Max_wave_is_recomputed_for_each_stage_from_its_exact_rows()
    {
        // One fixture serves all three stages, because maxWave keeps the previous result between
        // calls: 10, then 2, then 1.
        var f = new DataFixture(WaveTables());
        f.Data.selectStage = 21;
        f.Data.getMaxWave();
        Assert.Equal(10, f.Data.maxWave);

        // A shorter stage after a longer one must not inherit its last wave.
        f.Data.selectStage = 20;
        f.Data.getMaxWave();
        Assert.Equal(2, f.Data.maxWave);

        // No row for exactly this stage (no folding here): back to 1.
        f.Data.selectStage = 40;
        f.Data.getMaxWave();
        Assert.Equal(1, f.Data.maxWave);
    }

    /// <summary>
    /// Wave 13 has a harm of 0 only because harmWave13 is unset in the row; waves 0, 21 and -1 have
    /// no column at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 11, 21)]
    [InlineData(13, 113, 0)]
    [InlineData(20, 120, 220)]
    [InlineData(21, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void Monster_values_by_wave_use_the_selected_stage_row_and_stop_outside_1_to_20(int wave, int hp, int harm)
    {
        var f = new DataFixture(WaveTables());
        f.Data.selectStage = 7;
        Assert.Equal(hp, f.Data.getMonsterHP(wave));
        Assert.Equal(harm, f.Data.getMonsterHarm(wave));
        Assert.True(f.World.Log.Contains("selectStage: 7"));
    }

    /// <summary>
    /// Each cell encodes its level and column, so a mixed-up lookup shows in the number: attack6 at
    /// level 3 is 10 * 3 + 6 = 36. Columns not set here stay 0.
    /// </summary>
    private static ConfigTables BaseTables()
    {
        var t = DataFixture.DefaultTables();
        t.weaponBaseData = Enumerable.Range(1, 3).Select(l => new weaponBaseData
        {
            level = l,
            HP1 = 100 * l + 1, HP6 = 100 * l + 6,
            attack1 = 10 * l + 1, attack3 = 10 * l + 3, attack6 = 10 * l + 6,
            armor2 = 1000 * l + 2, armor6 = 1000 * l + 6,
            coinCost = 7 * l, paperCost = 3 * l,
        }).ToArray();
        return t;
    }

    /// <summary>
    /// The type picks the column group: 1 HP, 2 attack, 3 armor, 4 coinCost, 5 paperCost, anything
    /// else 0. Types 1 to 3 need a quality with a column, so 7 and 0 answer 0, while type 4 at
    /// level 3 gives 7 * 3 = 21 even for quality 9.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 101)]
    [InlineData(2, 1, 6, 206)]
    [InlineData(3, 2, 3, 33)]
    [InlineData(3, 2, 6, 36)]
    [InlineData(3, 2, 7, 0)]
    [InlineData(3, 2, 0, 0)]
    [InlineData(2, 3, 2, 2002)]
    [InlineData(3, 4, 9, 21)]   // cost ignores the quality
    [InlineData(2, 5, -3, 6)]
    [InlineData(2, 6, 1, 0)]
    [InlineData(2, 0, 1, 0)]
    public void Weapon_base_data_by_level_type_and_quality(int level, int type, int quality, int expected)
    {
        var f = new DataFixture(BaseTables());
        Assert.Equal(expected, f.Data.getWeaponBaseData(level, type, quality));
    }

    private static weapon W(int id, int suit, int part, int quality) => new() { id = id, suit = suit, part = part, quality = quality };

    [Fact]
    public void Related_items_are_the_same_set_and_slot_lowest_quality_first()
    {
        var t = DataFixture.DefaultTables();
        t.weapon =
        [
            W(0, 1, 1, 5), W(1, 1, 2, 2), W(2, 1, 1, 2), W(3, 2, 1, 3),
            W(4, 1, 1, 2), // a second quality-2 row: the first in table order is used
            W(5, 1, 1, 7), // outside the ladder
        ];
        var f = new DataFixture(t);
        var list = f.Data.findRelevanceWeapon(f.Data.weaponData[0]);
        // Row 0 is suit 1, part 1. Row 1 differs in part and row 3 in suit; row 4 repeats quality
        // 2, and row 5 has quality 7. That leaves 2 (quality 2), then 0 (quality 5).
        Assert.Equal([2, 0], list.Select(w => w.id));

        Assert.Equal([3], f.Data.findRelevanceWeapon(f.Data.weaponData[3]).Select(w => w.id));
        // The lookup by quality keeps both quality-2 rows of the slot; the test's own filter on
        // part drops row 1.
        Assert.Equal([2, 4], f.Data.getWeaponDataByQuality(2).Where(w => w.part == 1).Select(w => w.id));
    }

    [Fact]
    public void Lists_by_quality_and_type_keep_table_order()
    {
        var t = DataFixture.DefaultTables();
        t.item = [new item { id = 0, type = 2 }, new item { id = 1, type = 1 }, new item { id = 2, type = 1 }];
        var f = new DataFixture(t);
        Assert.Equal([1, 2], f.Data.getItemDataByType(1).Select(i => i.id));
        Assert.Empty(f.Data.getItemDataByType(9));
        // Each call builds a new list, so a caller that changes its list does not disturb the next
        // one.
        Assert.NotSame(f.Data.getItemDataByType(1), f.Data.getItemDataByType(1));
    }

    /// <summary>
    /// The suffix is chosen before rounding: 999999 / 1000 is 999.999, which rounds to 1000.0 and
    /// keeps its k. Negative numbers stay below the first limit and are written whole.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0k")]
    [InlineData(1500, "1.5k")]
    [InlineData(999999, "1000.0k")]
    [InlineData(1000000, "1.0m")]
    [InlineData(2000000, "2.0m")]
    [InlineData(-1500, "-1500")]
    public void Numbers_display_short_with_a_point_in_any_culture(int n, string expected)
    {
        var f = new DataFixture();
        using (new CommaCulture())
        {
            Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture)); // the culture really is a comma one
            Assert.Equal(expected, f.Data.FormatNumber(n));
        }
    }

    [Fact]
    public void Test_mode_counts_an_ad_as_watched_at_once_even_without_a_channel()
    {
        var f = new DataFixture();
        Assert.True(f.Data.isTest);
        Assert.Equal("", f.Data.ADTYPE);
        var results = new List<bool>();
        f.Data.ShowAd(results.Add);
        // The answer has arrived before ShowAd returns, so no world step is needed.
        Assert.Equal([true], results);
        Assert.True(f.World.Log.Contains("ShowAd isTest mode, skipping ad display."));
        f.Data.ShowAd(null); // no callback is fine
    }

    /// <summary>
    /// Gives its scripted answers synchronously, in order, within the one ShowRewarded call, and
    /// counts how often it was asked.
    /// </summary>
    private sealed class ScriptedAds(params bool[] answers) : IAdService
    {
        public int Shown;

        public void ShowRewarded(Action<bool> onResult)
        {
            Shown++;
            foreach (var a in answers) onResult(a);
        }
    }

    /// <summary>
    /// An empty expected list means that the callback is not called at all, which differs from
    /// being called with false.
    /// </summary>
    [Theory]
    [InlineData("AdChannelMain", new[] { true }, new[] { true })]
    [InlineData("AdChannelMain", new[] { false }, new[] { false })]
    [InlineData("AdChannelMain", new[] { false, true }, new[] { false })] // a second answer is ignored
    [InlineData("", new[] { true }, new bool[0])]
    [InlineData("OtherChannel", new[] { true }, new bool[0])]
    public void Outside_test_mode_only_the_main_channel_asks_the_service(string channel, bool[] answers, bool[] expected)
    {
        var f = new DataFixture();
        var ads = new ScriptedAds(answers);
        f.Data.isTest = false;
        f.Data.ADTYPE = channel;
        f.Data.AdService = ads;
        var results = new List<bool>();
        f.Data.ShowAd(results.Add);
        Assert.Equal(expected, results);
        Assert.Equal(channel == data.MainAdChannel ? 1 : 0, ads.Shown);
    }

    [Fact]
    public void Reports_only_log_and_only_on_the_main_channel()
    {
        var f = new DataFixture();
        f.Data.GameEndUpload(3);
        f.Data.stageInOrOut(3, 1);
        // This check must come before the channel is set, since the log would contain the text
        // afterwards.
        Assert.False(f.World.Log.Contains("GameEndUpload"));
        f.Data.ADTYPE = data.MainAdChannel;
        f.Data.GameEndUpload(3);
        f.Data.stageInOrOut(4, 0);
        Assert.True(f.World.Log.Contains("GameEndUpload stage: 3"));
        Assert.True(f.World.Log.Contains("stageInOrOut stage: 4 type: 0"));
    }

    [Fact]
    public void Data_survives_scene_changes_is_found_by_name_and_logs_the_team_count()
    {
        var f = new DataFixture();
        Assert.True(f.Data.Node.Persistent);
        Assert.Same(f.Data, f.World.FindComponent<data>("data"));
        Assert.True(f.World.Log.Contains("heroTeamData length: 3"));
    }

    [Fact]
    public void Without_provided_tables_data_reports_why()
    {
        // Built without DataFixture, which provides tables whenever it starts a world.
        var world = new Bulwark.Engine.World();
        world.CreateNode("data").AddComponent<data>();
        Assert.True(world.Log.Contains("no config tables were provided"));
    }
}
