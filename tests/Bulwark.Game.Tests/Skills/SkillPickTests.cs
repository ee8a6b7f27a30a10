/*
 * Checks the skill cards offered during a battle: when they come up, which skills may be drawn,
 * how the fight waits for a choice, and what a taken skill does to heroes, monsters, silver and
 * support buffs. A typical test fills the pool with setSelectPool, uses Kill to bring the bar one
 * short of its threshold, and lets setSelectSlider count the last kill, which puts the cards up.
 * Others call getSelectSkillForRole to take a skill without any cards. Taken ids gather in
 * getSkillPool, and a resumed battle takes them again from the stored preferences.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Skills;

public class SkillPickTests
{
    private static BattleRig Rig(ConfigTables? t = null, Engine.Prefs.MemoryPrefs? prefs = null) => new BattleRig(t ?? SkillRig.Tables(), prefs: prefs).SkipOpening();

    /// <summary>
    /// The levels cost 11, 16 and 21 kills, so the cards come at 11, 11 + 16 = 27 and 27 + 21 = 48.
    /// One Kill call can pass several levels, and a skill is taken for each, which is why the pool
    /// count matches too.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(26, 1)]
    [InlineData(27, 2)]
    [InlineData(47, 2)]
    [InlineData(48, 3)]
    public void The_cards_come_when_a_level_has_taken_its_threshold_and_one_kill_more(int kills, int picks)
    {
        var rig = Rig();
        var pick = rig.Pick();
        pick.setSelectPool();
        Assert.Equal(picks, pick.Kill(kills));
        Assert.Equal(picks, pick.slierLevel);
        Assert.Equal(picks, pick.getSkillPool.Count);
    }

    [Fact]
    public void The_bar_stops_offering_at_its_last_level()
    {
        var rig = Rig();
        var pick = rig.Pick();
        pick.setSelectPool();
        // Index 19 is the last level that still offers cards. One kill more than its threshold
        // moves the bar to 20, where another 500 kills bring nothing.
        pick.initSliderLevel(19);
        Assert.Equal(1, pick.Kill(pick.sliderCountMax[19] + 1));
        Assert.Equal(0, pick.Kill(500));
        Assert.Equal(20, pick.slierLevel);
    }

    [Fact]
    public void The_fight_stands_still_while_the_cards_are_up_and_takes_its_chosen_speed_back()
    {
        var rig = Rig();
        var pick = rig.Pick();
        // A speed other than 1 shows that the choice gives back the player's setting and not just
        // the default.
        rig.Manage.timeScale = 1.5f;
        rig.Manage.setTimeScale();
        pick.setSelectPool();
        pick.Kill(10);
        pick.setSelectSlider();
        Assert.True(pick.IsSelecting);
        Assert.Equal(3, pick.selectSkillUI.Count);
        Assert.True(pick.selectUI!.ActiveSelf);
        // Game time must not move at all during the 2 seconds stepped while the cards are up.
        double t = rig.World.Time.TimeD;
        rig.Seconds(2);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal(t, rig.World.Time.TimeD);
        pick.Tap(1);
        rig.World.Step();
        Assert.False(pick.IsSelecting);
        Assert.False(pick.selectUI.ActiveSelf);
        Assert.Equal(1.5f, rig.World.Time.TimeScale);
        Assert.Empty(pick.selectSkillUI);
    }

    /// <summary>
    /// With an empty pool the level still rises, but nothing is shown and nothing is paused. A
    /// pause there would leave the fight stopped with no card to tap.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void As_many_cards_as_the_pool_holds_up_to_three_and_none_stop_the_fight_when_it_is_empty(int poolSize, int cards)
    {
        var rig = Rig(SkillRig.Tables(Enumerable.Range(0, poolSize).Select(i => SkillRig.General(i, selectTime: 1)).ToArray()));
        var pick = rig.Pick();
        pick.setSelectPool();
        pick.Kill(10);
        pick.setSelectSlider();
        Assert.Equal(1, pick.slierLevel);
        Assert.Equal(cards, pick.selectSkillUI.Count);
        Assert.Equal(cards > 0, pick.IsSelecting);
        Assert.Equal(cards > 0, rig.World.Time.IsPaused);
        // Three different rows on show.
        Assert.Equal(cards, pick.selectSkillUI.Select(c => c.GetComponent<selectSkillContent>()!.skillData!.id).Distinct().Count());
    }

    [Fact]
    public void Two_cards_tapped_in_one_frame_pick_once()
    {
        var rig = Rig();
        var pick = rig.Pick();
        pick.setSelectPool();
        pick.Kill(10);
        pick.setSelectSlider();
        var first = pick.selectSkillUI[0].GetComponent<selectSkillContent>()!;
        var second = pick.selectSkillUI[2].GetComponent<selectSkillContent>()!;
        // Both touches come with no step between them, so the first must close the choice at once.
        // The second then finds nothing to pick, although its card was taken from the list
        // beforehand.
        first.touchSelf();
        second.touchSelf();
        Assert.Equal(new[] { first.skillData!.id }, pick.getSkillPool);
        Assert.False(rig.World.Time.IsPaused);
    }

    /// <summary>
    /// Skill 2 belongs to cards 1, 2 and 3, and skill 3 to card 1. A belonging skill enters once
    /// for each different kind of matching card: cards 1, 2, 3 give skill 2 three times, while 1, 1
    /// give it once. Skills 1 and 3 may be taken once and then drop out; skill 0 is still there
    /// after two picks.
    /// </summary>
    public static IEnumerable<object[]> Pools => new[]
    {
        // cards standing, skills taken, expected pool
        new object[] { new[] { 1, 2, 3 }, Array.Empty<int>(), new[] { 0, 1, 2, 2, 2, 3 } },
        new object[] { new[] { 1, 1 }, Array.Empty<int>(), new[] { 0, 1, 2, 3 } },
        new object[] { new[] { 2 }, Array.Empty<int>(), new[] { 0, 1, 2 } },
        new object[] { Array.Empty<int>(), Array.Empty<int>(), new[] { 0, 1 } },
        new object[] { new[] { 1, 2, 3 }, new[] { 0, 0 }, new[] { 0, 1, 2, 2, 2, 3 } },
        new object[] { new[] { 1, 2, 3 }, new[] { 1 }, new[] { 0, 2, 2, 2, 3 } },
        new object[] { new[] { 1, 2, 3 }, new[] { 3 }, new[] { 0, 1, 2, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void The_pool_holds_general_skills_once_and_others_once_per_card_standing_less_those_used_up(int[] cards, int[] taken, int[] expected)
    {
        var rows = new[] { SkillRig.General(0), SkillRig.General(1, selectTime: 1), SkillRig.Belonging(2, 1, 2, 3), SkillRig.Belonging(3, 1, selectTime: 1) };
        var rig = Rig(SkillRig.Tables(rows));
        for (int i = 0; i < cards.Length; i++) rig.Card(cards[i], -100 + 100 * i, 0);
        var pick = rig.Pick();
        // Taken before the pool is filled, so the fill itself has to leave out what is used up.
        foreach (int id in taken) pick.getSelectSkillForRole(id);
        pick.setSelectPool();
        Assert.Equal(expected, pick.selectSkillPool);
    }

    [Fact]
    public void A_skill_taken_once_with_a_limit_of_one_is_never_offered_again()
    {
        var rig = Rig(SkillRig.Tables(new[] { SkillRig.General(0, selectTime: 1), SkillRig.General(1), SkillRig.General(2), SkillRig.General(3) }));
        var pick = rig.Pick();
        pick.setSelectPool();
        // The taken skill leaves the standing pool at once, and the refill below must not bring it
        // back.
        pick.getSelectSkillForRole(0);
        Assert.DoesNotContain(0, pick.selectSkillPool);
        pick.setSelectPool();
        Assert.DoesNotContain(0, pick.selectSkillPool);
        Assert.Equal(new[] { 1, 2, 3 }, pick.selectSkillPool);
    }

    [Fact]
    public void Cards_read_their_row_and_show_the_heroes_a_named_skill_reaches()
    {
        var named = SkillRig.General(0, pointType: 6, attackF: 10);
        named.pointHero1 = "hero1";
        named.pointHero2 = "hero3";
        named.quality = 3;
        var rig = Rig(SkillRig.Tables(new[] { named }));
        // The id divided by 5 gives the hero's number: 5 and 6 are both hero 1, 15 is hero 3 and
        // 20 is hero 4. The skill does not name hero 4, so no picture is expected for it.
        rig.Hero(5, 0, 0);
        rig.Hero(6, 100, 0);
        rig.Hero(3 * 5, 200, 0);
        rig.Hero(4 * 5, 300, 0);
        var card = rig.World.Templates.Instantiate(SkillTemplates.CardPath, rig.Pick().selectUI)!.GetComponent<selectSkillContent>()!;
        card.initSkillInfo(named, false);
        Assert.Equal("通用0", card.skillName!.Text);
        Assert.Equal("以下特定成员", card.aimExplain!.Text);
        Assert.Equal("说明0", card.explain!.Text);
        // Quality counts from 1, so quality 3 lights the third word, at index 2.
        Assert.Equal(new[] { false, false, true, false }, card.qualityWord.Select(l => l!.Node.ActiveSelf));
        // Heroes 1 and 3 stand on the field (hero 1 twice: once shown).
        Assert.Equal(2, card.heroNode!.ChildCount);
        Assert.Equal(1, card.skillNode!.ChildCount);
    }

    /// <summary>
    /// Point type 1 reaches both hero types tried, while 2, 3 and 4 reach hero types 1, 2 and 3 in
    /// turn. Type 5 turns the hero away; the monster test below uses it for its rows.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(4, 3, true)]
    [InlineData(4, 1, false)]
    [InlineData(5, 1, false)]
    public void A_skill_reaches_heroes_by_its_point_type(int pointType, int heroType, bool reaches)
    {
        var row = SkillRig.General(0, pointType: pointType);
        var info = BattleTables.Hero(0, heroType: heroType);
        Assert.Equal(reaches, heroSelectSkill.AppliesTo(row, info));
    }

    /// <summary>
    /// Each entry holds the field, the value put in the row, the change kind, and the expected
    /// whole and fractional amounts. Percentages arrive as fractions, so 10 becomes 0.1, while
    /// counts such as bulletNum stay whole. The dizzy field yields its kind with both amounts at 0.
    /// </summary>
    public static IEnumerable<object[]> RoleFields => new[]
    {
        new object[] { "attackF", 10, 2, 0, 0.1f },
        new object[] { "attackSpeedF", 20, 5, 0, 0.2f },
        new object[] { "HPF", 15, 4, 0, 0.15f },
        new object[] { "armorF", 30, 7, 0, 0.3f },
        new object[] { "criticalF", 5, 8, 0, 0.05f },
        new object[] { "criticalHarmF", 20, 9, 0, 0.2f },
        new object[] { "bulletNum", 1, 10, 1, 0f },
        new object[] { "passNum", 2, 11, 2, 0f },
        new object[] { "bulletRange", 30, 12, 0, 0.3f },
        new object[] { "range", 25, 14, 0, 0.25f },
        new object[] { "moveSpeedC", 50, 15, 50, 0f },
        new object[] { "dizzy", 1, 16, 0, 0f },
        new object[] { "effectPer", 20, 17, 0, 0.2f },
        new object[] { "duration", 2, 18, 2, 0f },
    };

    [Theory]
    [MemberData(nameof(RoleFields))]
    public void Every_hero_field_becomes_its_change_kind(string field, int value, int kind, int intValue, float floatValue)
    {
        var row = SkillRig.General(0);
        // The field is found by its name at run time, so renaming it in selectSkill breaks this
        // test only when it runs, not when it compiles.
        typeof(selectSkill).GetField(field)!.SetValue(row, value);
        var changes = new List<StatChange>();
        heroSelectSkill.RoleChanges(row, changes);
        // Exactly one change also proves that fields left at their defaults produce none.
        var c = Assert.Single(changes);
        Assert.Equal(kind, c.Kind);
        Assert.Equal(intValue, c.IntValue);
        Assert.Equal(floatValue, c.FloatValue, 5);
    }

    [Fact]
    public void A_row_of_several_fields_changes_them_in_the_fixed_order()
    {
        var row = SkillRig.General(0);
        // Assigned out of order on purpose: the changes must come out by rising kind, whatever
        // order the fields were set in.
        row.duration = 1; row.attackF = 5; row.moveSpeedC = 30; row.effectPer = 10; row.HPF = 5;
        var changes = new List<StatChange>();
        heroSelectSkill.RoleChanges(row, changes);
        Assert.Equal(new[] { 2, 4, 15, 17, 18 }, changes.Select(c => c.Kind));
    }

    [Fact]
    public void A_stat_pick_changes_every_battle_hero_with_the_flash_and_every_later_hero_without()
    {
        var row = SkillRig.General(0, attackF: 10);
        row.bulletNum = 1;
        row.moveSpeedC = 40; row.effectPer = 30; row.duration = 2;
        var rig = Rig(SkillRig.Tables(new[] { row }));
        var a = rig.Hero(0, 0, 0);
        var b = rig.Hero(5, 100, 0);
        float ratio = a.harmRatio;
        int bullets = a.bulletNum;
        rig.Pick().getSelectSkillForRole(0);
        foreach (var h in new[] { a, b })
        {
            Assert.Equal(ratio + 0.1f, h.harmRatio, 5);
            Assert.Equal(bullets + 1, h.bulletNum);
            // These three are lists that gain one entry per pick, unlike harmRatio and bulletNum,
            // which are added up in place.
            Assert.Equal(new[] { 40 }, h.aimMoveSpeed);
            Assert.Equal(new[] { 0.3f }, h.effectPer);
            Assert.Equal(new[] { 2 }, h.duration);
            Assert.Equal(1, Flashes(h));
        }
        // Hero 10 is measured against hero 0's starting values, so the fixture must give both the
        // same base harm ratio and bullet count.
        var later = rig.Hero(10, 200, 0);
        Assert.Equal(ratio + 0.1f, later.harmRatio, 5);
        Assert.Equal(bullets + 1, later.bulletNum);
        Assert.Single(later.aimMoveSpeed);
        Assert.Equal(0, Flashes(later));
    }

    /// <summary>
    /// Counts only active children, so a flash node that is present but switched off does not
    /// count.
    /// </summary>
    private static int Flashes(roleControl h) => Enumerable.Range(0, h.Node.ChildCount).Count(i => h.Node.GetChild(i).Name.Contains("buff_14", StringComparison.Ordinal) && h.Node.GetChild(i).ActiveSelf);

    public static IEnumerable<object[]> MonsterFields => new[]
    {
        new object[] { "attackE", 25, "harm" },
        new object[] { "moveSpeedE", 25, "speed" },
        new object[] { "HPE", 25, "hp" },
        new object[] { "armorE", 25, "armor" },
    };

    [Theory]
    [MemberData(nameof(MonsterFields))]
    public void Every_monster_field_weakens_the_field_now_and_every_monster_that_comes_later(string field, int value, string what)
    {
        var row = SkillRig.General(0, pointType: 5);
        typeof(selectSkill).GetField(field)!.SetValue(row, value);
        var rig = Rig(SkillRig.Tables(new[] { row }));
        // Its stat is read before the pick and serves as the base for the other two, which works
        // because all three share monster id 1.
        var plain = rig.Spawn(1, 300, 0);
        var before = Read(plain, what);
        var now = rig.Spawn(1, 320, 0);
        rig.Pick().getSelectSkillForRole(0);
        // Weakening by 25 divides by 1.25. Armour keeps its fraction, and the other stats are cut
        // to whole numbers.
        float expected = what == "armor" ? before / 1.25f : (int)(before / 1.25f);
        Assert.Equal(expected, Read(now, what), 3);
        var later = rig.Spawn(1, 340, 0);
        Assert.Equal(expected, Read(later, what), 3);
    }

    private static float Read(monsterControl m, string what) => what switch
    {
        "harm" => m.myHarm,
        "speed" => m.mySpeed,
        "hp" => m.maxHP,
        _ => m.armor,
    };

    /// <summary>
    /// The second number is the buffAdd entry expected to rise from 1 to 1.5, and -1 stands for
    /// none. Types 2, 3 and 4 raise entries 1, 2 and 3, type 5 raises entry 0, and type 1 adds 10
    /// to the silver income instead.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 0)]
    public void Special_skills_raise_the_silver_or_a_support_buff(int specialType, int buffEntry)
    {
        var row = SkillRig.General(0);
        row.specialType = specialType;
        var rig = Rig(SkillRig.Tables(new[] { row }));
        var pick = rig.Pick();
        int silver = rig.Manage.getSliverCoin;
        pick.getSelectSkillForRole(0);
        Assert.Equal(buffEntry < 0 ? silver + 10 : silver, rig.Manage.getSliverCoin);
        for (int i = 0; i < 4; i++) Assert.Equal(i == buffEntry ? 1.5f : 1f, pick.buffAdd[i]);
    }

    [Fact]
    public void A_silver_skill_pays_ten_more_after_the_next_wave()
    {
        var row = SkillRig.General(0);
        row.specialType = 1;
        var rig = Rig(SkillRig.Tables(new[] { row }));
        rig.Pick().getSelectSkillForRole(0);
        // Read after the pick, so the income already includes the extra 10: a base of 10 makes 20.
        int silver = rig.Manage.silverCoin, pay = rig.Manage.getSliverCoin;
        rig.Board.mainPicMoveForEnd();
        Assert.Equal(silver + pay, rig.Manage.silverCoin);
        Assert.Equal(20, pay);
    }

    [Fact]
    public void A_resumed_battle_takes_its_skills_again_before_its_heroes_are_made()
    {
        var tables = SkillRig.Tables(new[] { SkillRig.General(0, attackF: 10), SkillRig.General(1), SkillRig.General(2) });
        var rig = Rig(tables);
        rig.Board.autoFormation();
        var pick = rig.Pick();
        var plain = rig.Board.roleNode.GetChild(0).GetComponent<Bulwark.Game.Board.roleMoudle>()!.roleNode.GetChild(0).GetComponent<roleControl>()!.harmRatio;
        pick.getSelectSkillForRole(0);
        pick.getSelectSkillForRole(0);
        pick.slierLevel = 2;
        // The move and the step come after the picks and the level change, so that the preferences
        // reopened below hold them.
        rig.Board.mainPicMove();
        rig.World.Step();

        var again = Rig(tables, rig.Prefs.Reopen());
        var p2 = again.Pick();
        Assert.Equal(new[] { 0, 0 }, p2.getSkillPool);
        Assert.Equal(2, p2.slierLevel);
        // Each pick adds 0.1, so two make 0.2. Applying the stored skills twice over would show up
        // here as 0.4.
        var hero = again.Board.roleNode.GetChild(0).GetComponent<Bulwark.Game.Board.roleMoudle>()!.roleNode.GetChild(0).GetComponent<roleControl>()!;
        // Twice taken, counted twice, and only twice.
        Assert.Equal(plain + 0.2f, hero.harmRatio, 4);
    }

    /// <summary>
    /// Ids 99 and -4 match no skill and are dropped, while the known ones keep their order. A level
    /// of 25 is held at 20, and -3 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData("0,99,1", 25, new[] { 0, 1 }, 20)]
    [InlineData("-4,2", -3, new[] { 2 }, 0)]
    public void A_resumed_snapshot_skips_unknown_skills_and_keeps_the_bar_on_its_levels(string pool, int level, int[] kept, int expectedLevel)
    {
        var tables = SkillRig.Tables();
        var prefs = new Engine.Prefs.MemoryPrefs();
        var first = Rig(tables, prefs);
        first.Board.autoFormation();
        first.Board.mainPicMove();
        first.World.Step();
        // Written over a snapshot that a real battle has just stored, so only these two values are
        // out of the ordinary.
        prefs.SetString(data.GetSkillPoolKey, pool);
        prefs.SetInt(data.SlierLevelKey, level);
        prefs.Save();
        var again = Rig(tables, prefs.Reopen());
        Assert.Equal(kept, again.Pick().getSkillPool);
        Assert.Equal(expectedLevel, again.Pick().slierLevel);
        // Either message will do, but the skipped ids must leave some trace in the log.
        Assert.Contains(again.World.Log.Lines(), l => l.Contains("未知技能", StringComparison.Ordinal) || l.Contains("GetSkillPool", StringComparison.Ordinal));
    }

    [Fact]
    public void The_taken_skills_panel_lists_every_pick_in_order_and_opens_a_card_for_an_icon()
    {
        var rig = Rig();
        var pick = rig.Pick();
        pick.setSelectPool();
        pick.Kill(10);
        pick.setSelectSlider();
        // Taken directly while the cards are still up, so the choice stays open and can be
        // returned to at the end.
        pick.getSelectSkillForRole(2);
        pick.getSelectSkillForRole(2);
        pick.showAllGetSkill();
        Assert.True(pick.allGetSkill!.ActiveSelf);
        Assert.False(pick.selectUI!.ActiveSelf);
        Assert.Equal(2, pick.showGetSkillIcon.Count);
        Assert.All(pick.showGetSkillIcon, i => Assert.Equal(0.6f, i.LocalScale.X));
        pick.showGetSkillIcon[1].GetComponent<selectSkillShow>()!.touchIcon();
        Assert.True(pick.showSkillInfo!.ActiveSelf);
        var shown = pick.showSkillInfoNode!.GetChild(0).GetComponent<selectSkillContent>()!;
        Assert.True(shown.isShow);
        // A card opened only for reading must not take its skill when touched, so the count stays
        // at 2.
        shown.touchSelf();
        Assert.Equal(2, pick.getSkillPool.Count);
        pick.switchToSelectUI();
        Assert.True(pick.selectUI.ActiveSelf);
        // Looking through the panel has not used up the choice.
        Assert.True(pick.IsSelecting);
    }
}
