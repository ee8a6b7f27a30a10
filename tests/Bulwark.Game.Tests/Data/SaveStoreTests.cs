/*
 * Checks that the data component keeps the player's progress in the preference store correctly:
 * defaults, limits, text formats, damaged values and the moment of commit. Values are written
 * through the component or planted in Prefs under their raw keys, then read back through either
 * side. Prefs shows pending writes at once, while Prefs.Committed shows only what has been
 * flushed; World.Step commits the rest at the end of a frame. DataFixture.Restart steps, reopens
 * the store and starts a new world, so f.Data must be fetched again after it. Key names and
 * formats are asserted literally, because existing saves depend on them.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Data;

public class SaveStoreTests
{
    [Fact]
    public void A_fresh_install_reads_the_documented_defaults()
    {
        var d = new DataFixture().Data;
        Assert.Equal((0, 0, 20, 0, 100, 0, 0), (d.GetGold(), d.GetDiamond(), d.GetEnergy(), d.GetADFree(), d.GetFragment(), d.GetKeyBoxOne(), d.GetKeyBoxTwo()));
        // The public fields mirror the stored currencies and must agree with the getters.
        Assert.Equal((0, 20, 100), (d.coin, d.energy, d.fragment));
        Assert.Equal((0, 0, 0, 0), (d.GetGoldForShop(), d.GetDiamondForShop(), d.GetFreeBoxOne(), d.GetFreeBoxTwo()));
        Assert.Equal((1, 1, 0), (d.GetStage(), d.GetWave(), d.GetTeam()));
        // Only team 0 is owned at the start, at level 1. Team 1 exists but is not owned, and team
        // 7 is not in the tables; both read 0.
        Assert.Equal(1, d.LoadTeamLevel(0));
        Assert.Equal(0, d.LoadTeamLevel(1));
        Assert.Equal(0, d.LoadTeamLevel(7));
        for (int slot = 0; slot < 6; slot++)
        {
            Assert.Equal(1, d.LoadPartLevel(slot));
            // An empty slot is -1, because 0 is a real weapon id.
            Assert.Equal(-1, d.LoadEquip(slot));
        }
        Assert.Equal(0, d.LoadWeaponQuantity(3));
        Assert.Equal(0, d.LoadBlueprintQuantity(0));
        Assert.Equal(0, d.GetSkillState(4, 2));
        Assert.Empty(d.LoadHadGetUpSkill());
        Assert.Equal(0L, d.getRecordEnergyTime());
        Assert.Equal(0L, d.getFreeTimeForBoxOne());
        Assert.Equal(0L, d.getFreeTimeForBoxTwo());
        Assert.Empty(d.getGoodsType());
        Assert.Empty(d.getGoodsScale());
        Assert.False(d.LoadBattleInterrupted());
        Assert.Empty(d.LoadMoudleIdList());
        Assert.Empty(d.LoadMoudlePosList());
        Assert.Empty(d.LoadGetSkillPool());
        Assert.Equal((0, 0, 3, 1, 1), (d.LoadSlierLevel(), d.LoadSilverCoin(), d.LoadAddSpaceTime(), d.LoadInterruptStage(), d.LoadInterruptWave()));
        Assert.Equal(0, d.LoadBoxData(1, 0));
    }

    [Fact]
    public void New_game_answers_zero_exactly_once_per_install()
    {
        var f = new DataFixture();
        // The first call answers 0 and ends the new-game state, so the same question gives 1 from
        // then on. Asking is not free of side effects: a second caller in the same run already
        // gets 1.
        Assert.Equal(0, f.Data.GetNewGame());
        Assert.True(f.World.Log.Contains("结束新游戏状态"));
        Assert.Equal(1, f.Data.GetNewGame());
        f.Restart();
        Assert.Equal(1, f.Data.GetNewGame());
    }

    /// <summary>
    /// Amounts are added to the defaults, not to zero: energy 20 - 5 = 15, fragment 100 - 40 = 60,
    /// part level 1 + 2 = 3. Team 1 starts unowned, so 0 + 1 makes it level 1.
    /// </summary>
    [Fact]
    public void Every_value_written_survives_a_restart()
    {
        var f = new DataFixture();
        var d = f.Data;
        d.AddGold(250);
        d.AddDiamond(7);
        d.AddEnergy(-5, true);
        d.AddADFree(2);
        d.AddFragment(-40);
        d.AddKeyBoxOne(1);
        d.AddKeyBoxTwo(3);
        d.AddGoldForShop(2);
        d.AddDiamondForShop(3);
        d.AddFreeBoxOne(1);
        d.AddFreeBoxTwo(0);
        d.AddStage(12);
        d.AddWave(4);
        d.setTeam(2);
        d.AddWeaponQuantity(5, 2);
        d.AddBlueprintQuantity(1, 9);
        d.AddEquip(3, 5);
        d.AddPartLevel(3, 2);
        d.AddTeamLevel(1, 1);
        d.SetSkillState(2, 1, 3);
        d.SaveHadGetUpSkill([4, 0, 12]);
        d.SaveTeamUnlocks(1, [2, 1, 1, 0]);
        d.SaveBoxData(100, 2, 1);
        d.setRecordEnergyTime(f.Clock.NowTicks);
        d.setGoodsType([1, 2]);
        d.setGoodsScale([0.5f, 1.25f]);
        long ticks = f.Clock.NowTicks;

        f.Restart();
        // The old component belongs to the world before the restart; reading it would only show
        // its cached values.
        d = f.Data;
        // The fields are read before any getter is called, so this shows that starting the
        // component fills them from the store.
        Assert.Equal((250, 7, 15, 2, 60, 1, 3), (d.coin, d.diamond, d.energy, d.adFree, d.fragment, d.keyOne, d.keyTwo));
        Assert.Equal((250, 7, 15, 2, 60, 1, 3), (d.GetGold(), d.GetDiamond(), d.GetEnergy(), d.GetADFree(), d.GetFragment(), d.GetKeyBoxOne(), d.GetKeyBoxTwo()));
        Assert.Equal((2, 3, 1, 0), (d.GetGoldForShop(), d.GetDiamondForShop(), d.GetFreeBoxOne(), d.GetFreeBoxTwo()));
        Assert.Equal((12, 4), (d.stage, d.wave));
        Assert.Equal((12, 4, 2), (d.GetStage(), d.GetWave(), d.GetTeam()));
        Assert.Equal((2, 2), (d.batttleTeam, d.teamSelect));
        Assert.Equal(2, d.LoadWeaponQuantity(5));
        Assert.Equal(9, d.LoadBlueprintQuantity(1));
        Assert.Equal(5, d.LoadEquip(3));
        Assert.Equal(3, d.LoadPartLevel(3));
        Assert.Equal(1, d.LoadTeamLevel(1));
        Assert.Equal(3, d.GetSkillState(2, 1));
        Assert.Equal([4, 0, 12], d.LoadHadGetUpSkill());
        // Zeros and the order of the entries have to survive too, which a list of distinct
        // positive numbers would not show.
        Assert.Equal([2, 1, 1, 0], d.LoadTeamUnlocks(1));
        Assert.Equal(1, d.LoadBoxData(100, 2));
        Assert.Equal(ticks, d.getRecordEnergyTime());
        Assert.Equal([1, 2], d.getGoodsType());
        Assert.Equal([0.5f, 1.25f], d.getGoodsScale());
    }

    [Fact]
    public void Item_counts_never_drop_below_zero()
    {
        var d = new DataFixture().Data;
        d.AddWeaponQuantity(7, 3);
        d.AddWeaponQuantity(7, -5);
        Assert.Equal(0, d.LoadWeaponQuantity(7));
        // Reads the store itself with a default of -99, so a missing key cannot pass for the
        // stored 0.
        Assert.Equal(0, d.World.Prefs.GetInt("Weapon_7", -99));
        d.AddBlueprintQuantity(2, -4);
        Assert.Equal(0, d.LoadBlueprintQuantity(2));
    }

    [Fact]
    public void Equip_refuses_ids_below_minus_one_and_minus_one_empties_the_slot()
    {
        var f = new DataFixture();
        var d = f.Data;
        d.AddEquip(2, 4);
        // A refused id leaves both the cached slot and the stored key at 4 and only logs a
        // message.
        d.AddEquip(2, -2);
        Assert.Equal(4, d.LoadEquip(2));
        Assert.True(f.World.Log.Contains("-1为空，装备编号不能小于-1"));
        Assert.Equal(4, f.Prefs.GetInt("equipInfo_2"));
        // -1 is the lowest id accepted, and it is how a slot is emptied.
        d.AddEquip(2, -1);
        Assert.Equal(-1, d.LoadEquip(2));
        Assert.True(f.World.Log.Contains("装备部位 2 编号: -1"));
    }

    /// <summary>
    /// The default tables have weapon ids 0 to 9. An id outside them reads as -1, so callers never
    /// receive an id without a row.
    /// </summary>
    [Theory]
    [InlineData(100)]  // no such item
    [InlineData(-7)]
    public void A_saved_slot_holding_no_item_reads_as_empty(int stored)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("equipInfo_1", stored);
        var f = new DataFixture(prefs: prefs);
        Assert.Equal(-1, f.Data.LoadEquip(1));
    }

    /// <summary>
    /// Covers adding before the value has been loaded in this run. Weapon_4 holds 5 and gains 2, so
    /// 7 is expected; starting from an empty cache would give 2 and lose the stored five.
    /// </summary>
    public static TheoryData<string, int, int, int, int> UncachedAdds => new()
    {
        // key stored in an earlier run, its value, the operation, the amount, the expected result
        { "Weapon_4", 5, 0, 2, 7 },
        { "Blueprint_3", 8, 1, -3, 5 },
        { "partLevel_2", 6, 2, 1, 7 },
        { "teamLevel_1", 4, 3, 1, 5 },
        { "partLevel_5", -1, 2, 1, 2 },  // nothing stored: default level 1 plus 1
        { "teamLevel_2", -1, 3, 1, 1 },  // not owned: 0 plus 1 unlocks it
    };

    [Theory]
    [MemberData(nameof(UncachedAdds))]
    public void Adding_to_a_value_not_read_in_this_run_keeps_the_stored_progress(string key, int stored, int op, int amount, int expected)
    {
        var prefs = new MemoryPrefs();
        // A stored value of -1 in the table means that the key is not written at all, so the
        // default applies.
        if (stored >= 0) prefs.SetInt(key, stored);
        prefs.Save();
        // Save and Reopen put the value in the store before the component starts, as an earlier
        // run would have left it.
        var f = new DataFixture(prefs: prefs.Reopen());
        // The id is the number after the underscore: "partLevel_2" gives 2.
        int id = int.Parse(key[(key.IndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var d = f.Data;
        switch (op)
        {
            case 0: d.AddWeaponQuantity(id, amount); Assert.Equal(expected, d.LoadWeaponQuantity(id)); break;
            case 1: d.AddBlueprintQuantity(id, amount); Assert.Equal(expected, d.LoadBlueprintQuantity(id)); break;
            case 2: d.AddPartLevel(id, amount); Assert.Equal(expected, d.LoadPartLevel(id)); break;
            default: d.AddTeamLevel(id, amount); Assert.Equal(expected, d.LoadTeamLevel(id)); break;
        }
        // The sum must be in the store as well as in the cache that the Load methods answer from.
        Assert.Equal(expected, f.Prefs.GetInt(key));
    }

    [Theory]
    [InlineData(101, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 3)]
    [InlineData(5, -1)]
    public void Stage_chests_outside_the_hundred_stages_and_three_boxes_are_neither_stored_nor_read(int stage, int box)
    {
        var f = new DataFixture();
        // Counted after the component has started, so only the write under test can change it.
        int before = f.Prefs.Committed.Count;
        f.Data.SaveBoxData(stage, box, 1);
        // The step would commit a pending write, so an unchanged count shows that nothing was
        // written.
        f.World.Step();
        Assert.Equal(before, f.Prefs.Committed.Count);
        // Plants the key by hand to test reading separately: even a stored 2 is ignored outside
        // stages 1 to 100 and boxes 0 to 2.
        f.Prefs.SetInt($"Stage_{stage}_Box_{box}", 2);
        Assert.Equal(0, f.Data.LoadBoxData(stage, box));
    }

    /// <summary>
    /// Uses the first and last of the 100 * 3 keys, so a loop that stops one short or starts one
    /// late would fail.
    /// </summary>
    [Fact]
    public void Clearing_the_stage_chests_removes_all_three_hundred_keys()
    {
        var d = new DataFixture().Data;
        d.SaveBoxData(1, 0, 2);
        d.SaveBoxData(100, 2, 1);
        d.ClearAllBoxData();
        Assert.Equal(0, d.LoadBoxData(1, 0));
        // LoadBoxData answers 0 for a missing key as well as for a stored 0; HasKey shows that the
        // key is really gone.
        Assert.False(d.World.Prefs.HasKey("Stage_100_Box_2"));
    }

    /// <summary>
    /// Team 0 defaults to 1,0,0,0 and the other teams tested to 1,1,0,0. One unreadable or empty
    /// entry discards the whole list, but a short list keeps what it has: team 3 with "2" becomes
    /// 2,1,0,0, taking its second flag from the defaults.
    /// </summary>
    [Theory]
    [InlineData(0, "", new[] { 1, 0, 0, 0 })]
    [InlineData(4, "", new[] { 1, 1, 0, 0 })]
    [InlineData(1, "3,1,1,1", new[] { 3, 1, 1, 1 })]
    [InlineData(1, "2,x,0,0", new[] { 1, 1, 0, 0 })]      // damaged: the defaults
    [InlineData(0, "1,,0,0", new[] { 1, 0, 0, 0 })]
    [InlineData(0, "2", new[] { 2, 0, 0, 0 })]            // too short: filled up from the defaults
    [InlineData(3, "2,0", new[] { 2, 0, 0, 0 })]
    [InlineData(3, "2", new[] { 2, 1, 0, 0 })]
    [InlineData(2, "1,1,1,1,9", new[] { 1, 1, 1, 1 })]   // too long: cut to four
    public void Team_unlock_flags_default_per_team_and_always_have_four_entries(int team, string stored, int[] expected)
    {
        var f = new DataFixture();
        // An empty text in the case data means that no key is stored, not that an empty string is.
        if (stored.Length > 0) f.Prefs.SetString("TeamUnlockData_" + team, stored);
        Assert.Equal(expected, f.Data.LoadTeamUnlocks(team));
        if (stored.Length == 0) Assert.False(f.Prefs.HasKey("TeamUnlockData_" + team)); // defaults are not stored by reading
    }

    [Fact]
    public void Initializing_team_unlocks_stores_defaults_only_for_teams_without_a_list()
    {
        // The default tables hold three teams. Team 1 already has a list, so only teams 0 and 2
        // are filled in.
        var f = new DataFixture();
        f.Prefs.SetString("TeamUnlockData_1", "3,1,1,0");
        f.Data.InitializeTeamUnlocks();
        Assert.Equal("1,0,0,0", f.Prefs.GetString("TeamUnlockData_0"));
        Assert.Equal("3,1,1,0", f.Prefs.GetString("TeamUnlockData_1"));
        Assert.Equal("1,1,0,0", f.Prefs.GetString("TeamUnlockData_2"));
        f.Data.ClearTeamUnlocks();
        Assert.False(f.Prefs.HasKey("TeamUnlockData_1"));
    }

    /// <summary>
    /// One bad element empties the whole id list instead of being skipped, so 3 and 5 are lost too.
    /// The shop lists and position lists behave differently and drop just the bad element.
    /// </summary>
    [Theory]
    [InlineData("hadGetUpSkill")]
    [InlineData("MoudleIdList")]
    [InlineData("CardIdList")]
    [InlineData("GetSkillPool")]
    public void A_damaged_saved_id_list_is_logged_and_read_as_empty(string key)
    {
        var prefs = new MemoryPrefs();
        prefs.SetString(key, "3,abc,5");
        var f = new DataFixture(prefs: prefs);
        var list = key switch
        {
            "hadGetUpSkill" => f.Data.LoadHadGetUpSkill(),
            "MoudleIdList" => f.Data.LoadMoudleIdList(),
            "CardIdList" => f.Data.LoadCardIdList(),
            _ => f.Data.LoadGetSkillPool(),
        };
        Assert.Empty(list);
        // The message has to name the key, so the log tells which list was damaged.
        Assert.True(f.World.Log.Contains(key));
    }

    [Theory]
    [InlineData("recordEngeryTime")]
    [InlineData("LastFreeClaim_0")]
    [InlineData("LastFreeClaim_1")]
    public void A_damaged_timestamp_reads_as_zero_and_deletes_its_own_key(string key)
    {
        var f = new DataFixture();
        f.Prefs.SetString(key, "abc");
        // Plants a valid timestamp under a neighbouring key, to show at the end that the reset
        // deletes just the damaged one.
        f.Prefs.SetString("LastFreeClaim_0" == key ? "LastFreeClaim_1" : "LastFreeClaim_0", "42");
        long v = key switch
        {
            "recordEngeryTime" => f.Data.getRecordEnergyTime(),
            "LastFreeClaim_0" => f.Data.getFreeTimeForBoxOne(),
            _ => f.Data.getFreeTimeForBoxTwo(),
        };
        Assert.Equal(0L, v);
        Assert.False(f.Prefs.HasKey(key));
        Assert.True(f.World.Log.Contains("转换失败，重置时间戳"));
        Assert.True(f.Prefs.HasKey("LastFreeClaim_0" == key ? "LastFreeClaim_1" : "LastFreeClaim_0"));
    }

    [Fact]
    public void Timestamps_are_decimal_local_ticks_and_reset_deletes_them()
    {
        var f = new DataFixture();
        long now = f.Data.GetNowTicks();
        // Ticks do not depend on DateTimeKind, so this plain DateTime equals the fixture's local
        // clock time.
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 0).Ticks, now);
        f.Data.setFreeTimeForBoxTwo(now);
        // Box two is stored under suffix 1, since the keys count from zero while the method names
        // count from one.
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Prefs.GetString("LastFreeClaim_1"));
        Assert.True(f.World.Log.Contains("免费已设置，当前免费宝箱2时间: " + now.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        f.Data.resetFreeTimeForBoxTwo();
        Assert.False(f.Prefs.HasKey("LastFreeClaim_1"));
    }

    /// <summary>
    /// Entries are separated by | and coordinates by _. "x_3" does not parse and "4_5_6" has three
    /// parts, so only the first and last entries remain.
    /// </summary>
    [Fact]
    public void Position_lists_skip_damaged_entries()
    {
        var f = new DataFixture();
        f.Prefs.SetString("MoudlePosList", "1_2|x_3|4_5_6|7_8");
        Assert.Equal([new Vector2(1, 2), new Vector2(7, 8)], f.Data.LoadMoudlePosList());
    }

    /// <summary>
    /// Under this culture 0.8 would be written "0,8", and the comma-separated scale list would then
    /// read it back as two numbers. The texts must come out the same whatever the player's culture
    /// is.
    /// </summary>
    [Fact]
    public void Lists_are_written_and_read_with_a_point_under_a_comma_culture()
    {
        var f = new DataFixture();
        using (new CommaCulture())
        {
            // 1/3 has no exact decimal form, so it tests that enough digits are written:
            // 0.33333334 reads back as the same float.
            var positions = new[] { new Vector2(12.5f, -3f), new Vector2(0f, 40f), new Vector2(0.1f, 1f / 3f) };
            f.Data.SaveMoudleData([3, 0, 12], [14, 16, 17], positions);
            f.Data.SaveUseCubePosList(positions[..2]);
            f.Data.setGoodsScale([0.8f, 1f, 1.25f]);
            f.Data.setGoodsCost([100, 5]);

            Assert.Equal("12.5_-3|0_40|0.1_0.33333334", f.Prefs.GetString("MoudlePosList"));
            Assert.Equal("12.5_-3|0_40", f.Prefs.GetString("UseCubePosList"));
            Assert.Equal("3,0,12", f.Prefs.GetString("MoudleIdList"));
            Assert.Equal("14,16,17", f.Prefs.GetString("CardIdList"));
            // The scale list is wrapped in square brackets, unlike the bare integer lists.
            Assert.Equal("[0.8,1,1.25]", f.Prefs.GetString("GoodsScaleList"));
            Assert.Equal("100,5", f.Prefs.GetString("GoodsCostList"));

            // Read back while the comma culture is still active, so parsing is tested as well as
            // writing.
            Assert.Equal(positions, f.Data.LoadMoudlePosList()); // exact round trip
            Assert.Equal([0.8f, 1f, 1.25f], f.Data.getGoodsScale());
        }
    }

    [Fact]
    public void Shop_lists_skip_elements_that_do_not_parse()
    {
        var f = new DataFixture();
        // The space before 8 is accepted, while x is dropped without losing its neighbours.
        f.Prefs.SetString("GoodsNumList", "5,x,7, 8");
        f.Prefs.SetString("GoodsScaleList", "[ 0.5 ,oops, 2]");
        Assert.Equal([5, 7, 8], f.Data.getGoodsNum());
        Assert.Equal([0.5f, 2f], f.Data.getGoodsScale());
        f.Data.resetGoodsNum();
        Assert.Empty(f.Data.getGoodsNum());
    }

    /// <summary>
    /// The parts of a snapshot belong together, so they stay pending until the frame ends. If one
    /// of these saves flushed by itself, quitting in between could leave half a battle in the
    /// store.
    /// </summary>
    [Fact]
    public void The_interrupted_battle_snapshot_commits_all_at_once_at_the_end_of_its_frame()
    {
        var f = new DataFixture();
        var d = f.Data;
        d.SaveMoudleData([1], [14], [new Vector2(1, 2)]);
        d.SaveUseCubePosList([new Vector2(0, 0)]);
        d.SaveBattleInterrupted(1);
        d.SaveSilverCoin(30);
        d.SaveAddSpaceTime(2);
        d.SaveInterruptStageAndWave(7, 3);
        d.SaveSlierLevel(4);
        d.SaveGetSkillPool([5, 6]);
        Assert.DoesNotContain("BattleInterrupted", f.Prefs.Committed.Keys);
        Assert.DoesNotContain("MoudleIdList", f.Prefs.Committed.Keys);

        // Restart steps the world first, and that step commits the whole snapshot.
        f.Restart();
        d = f.Data;
        Assert.True(d.LoadBattleInterrupted());
        Assert.Equal([1], d.LoadMoudleIdList());
        Assert.Equal([14], d.LoadCardIdList());
        Assert.Equal([new Vector2(1, 2)], d.LoadMoudlePosList());
        Assert.Equal([new Vector2(0, 0)], d.LoadUseCubePosList());
        Assert.Equal((30, 2, 7, 3, 4), (d.LoadSilverCoin(), d.LoadAddSpaceTime(), d.LoadInterruptStage(), d.LoadInterruptWave(), d.LoadSlierLevel()));
        Assert.Equal([5, 6], d.LoadGetSkillPool());

        d.ClearMoudleData();
        d.ClearUseCubePosList();
        d.ClearGetSkillPool();
        d.ClearSlierLevel();
        d.ClearSilverCoin();
        d.ClearAddSpaceTime();
        d.ClearInterruptStageAndWave();
        d.ClearBattleInterrupted();
        // No step runs after the clears, so the removals have reached the committed store by
        // themselves, unlike the saves above.
        Assert.DoesNotContain(f.Prefs.Committed.Keys, k => k is "MoudleIdList" or "CardIdList" or "MoudlePosList" or "UseCubePosList" or "GetSkillPool"
            or "SlierLevel" or "SilverCoin" or "AddSpaceTime" or "InterruptStage" or "InterruptWave" or "BattleInterrupted");
    }

    /// <summary>
    /// The default tables cover stages 1 to 100, so 0 and 101 lie just outside each end and fall
    /// back to 1, while 55 is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(101, 1)]
    [InlineData(55, 55)]
    public void A_saved_interrupted_stage_without_rows_reads_as_stage_one(int stored, int expected)
    {
        var f = new DataFixture();
        f.Prefs.SetInt("InterruptStage", stored);
        Assert.Equal(expected, f.Data.LoadInterruptStage());
    }

    /// <summary>
    /// The saved flag is a number, and 1 is the value that marks a battle; any test for "not zero"
    /// would wrongly accept 2.
    /// </summary>
    [Fact]
    public void Flags_other_than_one_do_not_mark_an_interrupted_battle()
    {
        var f = new DataFixture();
        f.Data.SaveBattleInterrupted(2);
        Assert.False(f.Data.LoadBattleInterrupted());
        f.Data.SaveBattleInterrupted(1);
        Assert.True(f.Data.LoadBattleInterrupted());
    }

    [Fact]
    public void Talent_states_written_without_a_flush_are_committed_at_the_end_of_the_frame()
    {
        var f = new DataFixture();
        f.Data.SetSkillState(3, 2, 1);
        Assert.True(f.World.Log.Contains("Saved: Layer 3 Skill 2 = 1"));
        // The write is logged at once but not yet committed; a caller that needs it on disk must
        // let the frame end.
        Assert.DoesNotContain("Skill_L3_S2", f.Prefs.Committed.Keys);
        f.World.Step();
        Assert.Equal(PrefValue.OfInt(1), f.Prefs.Committed["Skill_L3_S2"]);
    }

    [Fact]
    public void Talent_layers_initialise_from_the_store_and_clear_every_cached_key()
    {
        var f = new DataFixture();
        // Planted before InitializeSkills, which must load this 3 instead of overwriting it with
        // the default 0.
        f.Prefs.SetInt("Skill_L1_S2", 3);
        // Touches layer 9, outside the two layers initialised next, so the final check also covers
        // entries beyond the initialised grid.
        f.Data.GetSkillState(9, 0);
        f.Data.InitializeSkills(2, 3);
        // InitializeSkills(2, 3) sets up layers 0 and 1 with skills 0 to 2, so the snapshot has an
        // entry for each skill, including those at 0.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 0, [2] = 3 }, f.Data.GetLayerSnapshot(1));
        Assert.Empty(f.Data.GetLayerSnapshot(5));
        f.Data.SetSkillState(0, 1, 2);
        f.Data.ClearAllSkills();
        Assert.False(f.Prefs.HasKey("Skill_L1_S2"));
        Assert.False(f.Prefs.HasKey("Skill_L0_S1"));
        Assert.Empty(f.Data.upgradeSkills);
    }

    [Fact]
    public void Clearing_a_dictionary_deletes_the_keys_of_its_ids()
    {
        var f = new DataFixture();
        f.Data.AddEquip(0, 3);
        f.Data.AddEquip(4, 2);
        // Taken before the clear. It must be a separate copy, or its count would drop to 0 along
        // with the component's own data.
        var all = f.Data.GetAllEquipy();
        f.Data.ClearAllEquip();
        Assert.Equal(2, all.Count); // the copy is unaffected
        Assert.Empty(f.Data.GetAllEquipy());
        Assert.False(f.Prefs.HasKey("equipInfo_0"));
        Assert.True(f.World.Log.Contains("装备信息已清除！"));
    }

    /// <summary>
    /// Records the calls in order, so the test can check both the totals and the moments when
    /// nothing was sent.
    /// </summary>
    private sealed class CurrencyView : Component, ICurrencyView
    {
        public readonly List<string> Calls = new();
        public void initCoin(int coin) => Calls.Add("coin " + coin);
        public void initDiamond(int diamond) => Calls.Add("diamond " + diamond);
    }

    [Fact]
    public void The_hub_is_told_new_gold_and_diamond_totals_only_while_it_shows()
    {
        var f = new DataFixture();
        // The view sits on a node named "main".
        var view = f.World.CreateNode("main").AddComponent<CurrencyView>();
        f.Data.AddGold(5);
        f.Data.AddDiamond(2);
        // With gameState at 1 the added gold is still counted but not announced, so no "coin 10"
        // appears until initForMain sends both totals.
        f.Data.gameState = 1;
        f.Data.AddGold(5);
        f.Data.gameState = 0;
        f.Data.initForMain();
        Assert.Equal(["coin 5", "diamond 2", "coin 10", "diamond 2"], view.Calls);
        Assert.True(f.World.Log.Contains("金币已添加，当前金币数量: 10"));
    }

    [Fact]
    public void Clearing_all_data_wipes_the_store_and_the_cached_currencies()
    {
        var f = new DataFixture();
        f.Data.AddGold(50);
        f.Data.AddWeaponQuantity(1, 2);
        f.Data.ClearAllData();
        // Committed is empty without a step, so the wipe is flushed immediately.
        Assert.Empty(f.Prefs.Committed);
        // The cached fields must return to their defaults as well, or the old 50 gold would stay
        // visible and could be saved again.
        Assert.Equal((0, 20), (f.Data.coin, f.Data.energy));
        Assert.Equal(0, f.Data.LoadWeaponQuantity(1));
        Assert.Equal(20, f.Data.GetEnergy()); // the store itself is back at its defaults
    }

    /// <summary>
    /// The flag chooses the operation: true adds the amount (20 + 3 = 23), false replaces the total
    /// with it, giving 7.
    /// </summary>
    [Fact]
    public void Energy_can_be_set_outright()
    {
        var d = new DataFixture().Data;
        d.AddEnergy(3, true);
        Assert.Equal(23, d.GetEnergy());
        d.AddEnergy(7, false);
        Assert.Equal(7, d.GetEnergy());
    }

    [Fact]
    public void A_saved_battle_team_that_does_not_exist_reads_as_team_zero()
    {
        var f = new DataFixture();
        // The default tables have teams 0 to 2, so 9 names no team. GetTeam also corrects
        // batttleTeam, which battle code could otherwise use as an index without a row.
        f.Prefs.SetInt("teamSelect", 9);
        Assert.Equal(0, f.Data.GetTeam());
        Assert.Equal(0, f.Data.batttleTeam);
    }
}
