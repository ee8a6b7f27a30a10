/*
 * Checks that data keeps absurd stored numbers inside the ranges the game can use, both when
 * reading and when adding. Each test seeds a MemoryPrefs first and then hands it to a DataFixture,
 * because the cached currencies are compared without any further read call. Reading corrects only
 * the returned value and logs it, while an addition starts from the corrected value and writes its
 * bounded result back to the store.
 */
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Data;

public class StoredRangeTests
{
    /// <summary>
    /// Maps a stored key to the getter that reads it, so one theory covers them all. A key used in
    /// the InlineData below must have an entry here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Func<data, int>> Readers = new()
    {
        ["Gold"] = d => d.GetGold(),
        ["Diamond"] = d => d.GetDiamond(),
        ["Energy"] = d => d.GetEnergy(),
        ["ADFree"] = d => d.GetADFree(),
        ["Fragment"] = d => d.GetFragment(),
        ["KeyBoxOne"] = d => d.GetKeyBoxOne(),
        ["GoldShop"] = d => d.GetGoldForShop(),
        ["FreeBoxOne"] = d => d.GetFreeBoxOne(),
        ["stage"] = d => d.GetStage(),
        ["wave"] = d => d.GetWave(),
        ["Weapon_3"] = d => d.LoadWeaponQuantity(3),
        ["Blueprint_1"] = d => d.LoadBlueprintQuantity(1),
        ["teamLevel_0"] = d => d.LoadTeamLevel(0),
        ["teamLevel_1"] = d => d.LoadTeamLevel(1),
        ["partLevel_2"] = d => d.LoadPartLevel(2),
        ["Skill_L4_S1"] = d => d.GetSkillState(4, 1),
    };

    // key, stored value, what the game reads (the default tables have ten slot levels)
    [Theory]
    [InlineData("Gold", -500, 0)]
    [InlineData("Gold", int.MinValue, 0)]
    [InlineData("Gold", int.MaxValue, int.MaxValue)]
    [InlineData("Diamond", -1, 0)]
    [InlineData("Energy", 100000, 999)]
    [InlineData("Energy", -3, 0)]
    [InlineData("ADFree", -2, 0)]
    [InlineData("Fragment", -40, 0)]
    [InlineData("KeyBoxOne", -1, 0)]
    [InlineData("GoldShop", 9, 4)]
    [InlineData("FreeBoxOne", 7, 1)]
    [InlineData("stage", 0, 1)]
    [InlineData("stage", -5, 1)]
    [InlineData("stage", 5000, 101)]
    [InlineData("wave", 0, 1)]
    [InlineData("wave", 999, 20)]
    [InlineData("Weapon_3", -4, 0)]
    [InlineData("Blueprint_1", -9, 0)]
    [InlineData("teamLevel_0", 100000, 10)]
    [InlineData("teamLevel_0", 0, 1)]
    [InlineData("teamLevel_1", -1, 0)]
    [InlineData("partLevel_2", 0, 1)]
    [InlineData("partLevel_2", -3, 1)]
    [InlineData("partLevel_2", 11, 10)]
    [InlineData("Skill_L4_S1", 7, 3)]
    public void An_absurd_stored_number_reads_as_the_nearest_valid_one_and_is_logged_once(string key, int stored, int expected)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(key, stored);
        var f = new DataFixture(prefs: prefs);
        var read = Readers[key];
        Assert.Equal(expected, read(f.Data));
        // The second read and initBaseData meet the same bad number again, so a log line written
        // on every read would raise the count above one.
        read(f.Data);
        f.Data.initBaseData();
        // The key is matched inside its quotes, so a line about a longer key that merely starts
        // the same is not counted.
        int lines = f.World.Log.Lines().Count(l => l.Contains("saved \"" + key + "\" holds", StringComparison.Ordinal));
        // A number already in range, such as int.MaxValue gold, must leave no log line.
        Assert.Equal(stored == expected ? 0 : 1, lines);
        // The store keeps what it held: reading corrects, it does not rewrite.
        Assert.Equal(stored, f.Prefs.GetInt(key));
    }

    [Fact]
    public void The_cached_currencies_read_through_the_same_ranges()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(data.GoldKey, -500);
        prefs.SetInt(data.DiamondKey, int.MinValue);
        prefs.SetInt(data.EnergyKey, 100000);
        prefs.SetInt(data.StageKey, 0);
        // No getter is called here: the fields must already hold corrected values once the fixture
        // is built.
        var d = new DataFixture(prefs: prefs).Data;
        Assert.Equal((0, 0, 999, 1), (d.coin, d.diamond, d.energy, d.stage));
    }

    /// <summary>
    /// Each entry pairs a key with the method that adds to it. The two must match, since the tests
    /// seed and check the store by key but change it only through the method.
    /// </summary>
    public static TheoryData<string, Action<data, int>> Additions => new()
    {
        { "Gold", (d, n) => d.AddGold(n) },
        { "Diamond", (d, n) => d.AddDiamond(n) },
        { "Fragment", (d, n) => d.AddFragment(n) },
        { "ADFree", (d, n) => d.AddADFree(n) },
        { "KeyBoxTwo", (d, n) => d.AddKeyBoxTwo(n) },
        { "Blueprint_2", (d, n) => d.AddBlueprintQuantity(2, n) },
        { "Weapon_5", (d, n) => d.AddWeaponQuantity(5, n) },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void Adding_to_a_full_count_saturates_at_the_largest_int(string key, Action<data, int> add)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(key, int.MaxValue);
        var f = new DataFixture(prefs: prefs);
        // Plain int addition would wrap here: int.MaxValue + 420 becomes -2147483229.
        add(f.Data, 420);
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(key));
        // The excess of 420 is not remembered, so taking 100 away counts down from the ceiling
        // itself.
        add(f.Data, -100);
        Assert.Equal(int.MaxValue - 100, f.Prefs.GetInt(key));
    }

    [Theory]
    [MemberData(nameof(Additions))]
    public void Adding_to_a_negative_stored_count_starts_from_zero(string key, Action<data, int> add)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(key, -500);
        var f = new DataFixture(prefs: prefs);
        // The stored -500 counts as 0, so the result is 100 and not -400.
        add(f.Data, 100);
        Assert.Equal(100, f.Prefs.GetInt(key));
        // 100 - 300 stops at the floor of 0.
        add(f.Data, -300);
        Assert.Equal(0, f.Prefs.GetInt(key));
    }

    [Fact]
    public void Stamina_additions_stay_within_the_ceiling_and_levels_within_their_tables()
    {
        var f = new DataFixture();
        var d = f.Data;
        d.AddEnergy(5000, true);
        Assert.Equal(999, f.Prefs.GetInt(data.EnergyKey));
        // With false the outcome is 0 and not 999 - 5 = 994, so the number replaces the total
        // before the floor applies.
        d.AddEnergy(-5, false);
        Assert.Equal(0, d.GetEnergy());
        // Fifty levels go far past the ten in the default table, so the level stops at 10.
        d.AddTeamLevel(0, 50);
        Assert.Equal(10, d.LoadTeamLevel(0));
        d.AddPartLevel(1, 50);
        Assert.Equal(10, d.LoadPartLevel(1));
    }
}
