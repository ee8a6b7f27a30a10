/*
 * Checks the demo fight that plays on the hub's battle tab, first its rules and then the running
 * scene. The rule tests call DemoRules directly: team cards become hero lists by level, a rotation
 * picks three from one list, and a stage row gives the monsters. The scene tests open the hub,
 * find its BattleSimulator and step the world to check when units come and go. Stage switches, tab
 * changes and missing table rows must leave the right units on the field, and the demo must touch
 * neither the store nor the world's random source.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Presentation.Demo;

namespace Bulwark.Game.Tests.Hub;

/// <summary>
/// Works on the pure rules with small hand-made tables, so neither a world nor a hub is needed.
/// </summary>
public class DemoRulesTests
{
    private static heroCard Card(int id, string module) => new() { id = id, moudleName = module };

    /// <summary>
    /// Hero places that are not given become -1, which the rules treat as empty.
    /// </summary>
    private static heroMoudle Module(string name, int level, params int[] heroes) => new()
    {
        moudleName = name, moudleLevel = level,
        hero1 = heroes.Length > 0 ? heroes[0] : -1, hero2 = heroes.Length > 1 ? heroes[1] : -1,
        hero3 = heroes.Length > 2 ? heroes[2] : -1, hero4 = heroes.Length > 3 ? heroes[3] : -1,
    };

    [Fact]
    public void Level_lists_take_every_card_in_team_order_and_every_module_row_of_that_level_in_table_order()
    {
        var cards = new[] { Card(0, "line"), Card(1, "square"), Card(2, "dot") };
        var moudles = new[]
        {
            Module("square", 1, 10, 11, 12, 13),
            Module("line", 1, 0, -1, 2),
            Module("line", 2, 20),
            Module("line", 1, 3),
            Module("dot", 5, 50),
        };
        // Leader "square", then "line" twice (a card may repeat), an id the table lacks, and "dot".
        var team = new heroTeam { leaderId = 1, memberId1 = 0, memberId2 = 0, memberId3 = 99, memberId4 = -1, memberId5 = 2, memberId6 = 2, memberId7 = 2 };
        // The leader comes first, so 10 to 13 open the level 1 list. Each of the two "line" cards
        // then adds 0, 2 and 3, taken from both level 1 rows with the -1 between them skipped.
        // Member 99 has no card and -1 is an empty place, so neither adds anything.
        var lists = DemoRules.TeamMembers(team, cards, moudles);
        Assert.Equal(5, lists.Length);
        Assert.Equal(new[] { 10, 11, 12, 13, 0, 2, 3, 0, 2, 3 }, lists[0]);
        // List n holds level n + 1: the single level 2 row of "line" is taken once for each of its
        // two cards.
        Assert.Equal(new[] { 20, 20 }, lists[1]);
        Assert.Empty(lists[2]);
        Assert.Empty(lists[3]);
        // Three "dot" cards, each with its only row at level 5, the last of the five lists.
        Assert.Equal(new[] { 50, 50, 50 }, lists[4]);
    }

    /// <summary>
    /// Each name selects the rows built in the test below. Monsters 4 and 5 come from the wave
    /// record, and a third id appears only when the first boss row of the same stage names a boss.
    /// </summary>
    public static TheoryData<string, int[]> StageMonsters => new()
    {
        // The boss row of the stage's layout; a boss of 0 means none; another layout's boss never counts.
        { "boss", new[] { 4, 5, 42 } },
        { "bossZero", new[] { 4, 5 } },
        { "otherStage", new[] { 4, 5 } },
        { "firstBossRow", new[] { 4, 5, 43 } },
        { "missing", Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(StageMonsters))]
    public void The_stage_shows_its_two_monsters_and_its_big_boss_when_set(string layout, int[] expected)
    {
        var wave = new refresh { stage = 3, wave = 1, monster1 = 4, monster2 = 5 };
        // The second row has no boss flag, so it must not be taken for the boss row. In the
        // "bossZero" case the first flagged row settles the matter: its 0 means no boss, and the
        // 44 in the later row is not used.
        var rows = new List<refresh> { wave, new refresh { stage = 3, wave = 2 } };
        switch (layout)
        {
            case "boss": rows.Add(new refresh { stage = 3, wave = 8, isbigBoss = 1, boss1 = 42 }); break;
            case "bossZero": rows.Add(new refresh { stage = 3, wave = 8, isbigBoss = 1, boss1 = 0 }); rows.Add(new refresh { stage = 3, wave = 9, isbigBoss = 1, boss1 = 44 }); break;
            case "otherStage": rows.Add(new refresh { stage = 4, wave = 8, isbigBoss = 1, boss1 = 42 }); break;
            case "firstBossRow": rows.Add(new refresh { stage = 3, wave = 8, isbigBoss = 1, boss1 = 43 }); rows.Add(new refresh { stage = 3, wave = 9, isbigBoss = 1, boss1 = 44 }); break;
        }
        // A null wave gives an empty list, without even a boss.
        var ids = DemoRules.MonsterIds(layout == "missing" ? null : wave, rows);
        Assert.Equal(expected, ids);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_rotation_shows_entry_zero_and_two_different_later_entries(int length)
    {
        // Only index 1 holds heroes, so the level picked is certain and the test can look at
        // positions alone. The values start at 100 so that they cannot be confused with positions.
        var lists = new List<List<int>> { new(), new(Enumerable.Range(100, length)), new(), new(), new() };
        // A fixed seed makes the 400 draws the same on every run.
        var random = new GameRandom(7);
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 400; i++)
        {
            var p = DemoRules.PickHeroes(lists, random);
            Assert.Equal(1, p.Level);
            Assert.Equal(3, p.Count);
            // A, B and C are positions in the chosen list, not hero ids.
            Assert.Equal(0, p.A);
            Assert.InRange(p.B, 1, length - 1);
            Assert.InRange(p.C, 1, length - 1);
            Assert.NotEqual(p.B, p.C);
            seen.Add((p.B, p.C));
        }
        // Every ordered pair of later entries comes up.
        Assert.Equal((length - 1) * (length - 2), seen.Count);
    }

    [Theory]
    // Lists that cannot give three are skipped while one can.
    [InlineData("2,0,5,1,0", new[] { 2 }, 3)]
    [InlineData("3,3,0,0,7", new[] { 0, 1, 4 }, 3)]
    // No list has three: one with heroes shows as many as it has.
    [InlineData("0,2,0,0,0", new[] { 1 }, 2)]
    [InlineData("1,0,0,0,0", new[] { 0 }, 1)]
    [InlineData("0,0,0,0,0", new int[0], 0)]
    public void Short_level_lists(string lengths, int[] levels, int shown)
    {
        // Each number is the length of one level list: "2,0,5,1,0" makes five lists, of which only
        // index 2 can give three heroes.
        var lists = lengths.Split(',').Select(n => new List<int>(Enumerable.Range(0, int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)))).ToList();
        var random = new GameRandom(3);
        var picked = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var p = DemoRules.PickHeroes(lists, random);
            Assert.Equal(shown, p.Count);
            // With every list empty nothing is picked, so there is no level to record and the set
            // stays empty.
            if (!p.Any) continue;
            picked.Add(p.Level);
            var positions = Enumerable.Range(0, p.Count).Select(s => p[s]).ToList();
            // Even a list shorter than three must not show the same place twice.
            Assert.Equal(positions.Count, positions.Distinct().Count());
            Assert.All(positions, x => Assert.InRange(x, 0, lists[p.Level].Count - 1));
        }
        // Over 200 draws each eligible level must turn up and no other. For "3,3,0,0,7" these are
        // 0, 1 and 4.
        Assert.Equal(levels, picked.OrderBy(x => x));
    }

    [Fact]
    public void The_walk_arrives_at_fifty_units_a_second_and_stops_on_its_target()
    {
        var p = DemoRules.MonsterWalkFrom;
        // Counts the steps that have not yet arrived. The walk ends within 1 unit of the target,
        // so about 149 units at 50/60 a frame take 178.8 frames, and the range leaves room for
        // rounding.
        int frames = 0;
        while (!DemoRules.Walk(ref p, Vector3.Zero, 1 / 60f) && frames < 1000) frames++;
        // 150 units at 50 a second, arriving within one unit of the target.
        Assert.InRange(frames, 176, 180);
        Assert.True(p.Length() < 1);
    }
}

/// <summary>
/// Runs the demo inside a real hub. Times are counted from the moment the condition before them was
/// met and are allowed two frames either way.
/// </summary>
public class DemoBattleTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Marks the help steps as done and sets the stage before the hub opens. The extra seed runs
    /// last, so a test can override any of these values.
    /// </summary>
    private static HubFixture Fixture(int stage = 1, Action<MemoryPrefs>? more = null, ConfigTables? tables = null)
        => new(p =>
        {
            p.SetInt(help.HelpKey, 1);
            p.SetInt(data.StageKey, stage);
            p.SetInt(help.WeaponHelpKey, 1);
            p.SetInt(help.TeamHelpKey, 1);
            more?.Invoke(p);
        }, tables);

    /// <summary>
    /// The simulator is part of the hub scene, so call this only after the hub has been opened.
    /// </summary>
    private static BattleSimulator Sim(HubFixture f) => f.World.FindComponent<BattleSimulator>(BattleSimulator.NodeName)!;

    /// <summary>
    /// The simulator's lists can still hold units that have left the field, so counts go through
    /// this filter.
    /// </summary>
    private static List<Node> Alive(List<Node> units) => units.Where(Node.Alive).ToList();

    /// <summary>Steps until the condition holds; the time it took, or fails after the limit.</summary>
    private static float StepUntil(HubFixture f, Func<bool> condition, float limit)
    {
        // The condition is checked before the first step, so one that already holds returns 0 and
        // no frame runs.
        float t = 0;
        while (!condition())
        {
            Assert.True(t < limit, $"not within {limit} s");
            f.World.Step();
            t += Frame;
        }
        return t;
    }

    [Fact]
    public void Heroes_change_every_twelve_seconds_and_the_boss_comes_once_ten_seconds_after_the_monsters()
    {
        var f = Fixture();
        f.OpenHub();
        var sim = Sim(f);
        StepUntil(f, () => sim.activeMonsters.Count == 2, 2);
        // A copy, since the simulator goes on changing its own list.
        var firstMonsters = sim.activeMonsters.ToList();
        // The heroes follow 1.5 s after the monsters.
        float heroes = StepUntil(f, () => sim.activeRoles.Count == 3, 3);
        Assert.InRange(heroes, 1.5f - 2 * Frame, 1.5f + 2 * Frame);
        var firstHeroes = sim.activeRoles.ToList();
        // Already true before the boss appears: it says that the stage has one, while bossAppear
        // tells that it has come.
        Assert.True(sim.isBigBossPresent);

        // Boss sequence at 10 s after the monsters: monsters leave, the boss stands 1.5 s later.
        float boss = heroes + StepUntil(f, () => sim.activeMonsters.Any(m => Node.Alive(m) && m.Name.StartsWith("boss", StringComparison.Ordinal)), 15);
        Assert.InRange(boss, 10 + 1.5f - 2 * Frame, 10 + 1.5f + 2 * Frame);
        Assert.All(firstMonsters, m => Assert.False(Node.Alive(m)));

        // The second rotation: 12 s after the first heroes, a fresh three 1.5 s after the old ones fade.
        float second = StepUntil(f, () => sim.Rotations == 2, 15) + boss;
        Assert.InRange(second, heroes + 12 + 1.5f - 2 * Frame, heroes + 12 + 1.5f + 2 * Frame);
        Assert.All(firstHeroes, h => Assert.False(Node.Alive(h)));
        Assert.Equal(3, Alive(sim.activeRoles).Count);

        // Later rotations go on; the boss never comes again and the shake happened once.
        f.World.StepSeconds(40);
        // About 55 s have passed. With the second rotation at 15 s, the third, fourth and fifth
        // follow near 27, 39 and 51 s.
        Assert.True(sim.Rotations >= 5);
        Assert.Equal(1, sim.Shakes);
        // Only the boss is left, as the ordinary monsters do not return after it.
        Assert.Single(Alive(sim.activeMonsters));
        Assert.Equal(0, f.Log.ErrorCount);
    }

    [Fact]
    public void Demo_heroes_attack_through_the_demo_pool_and_nothing_is_stored()
    {
        var f = Fixture();
        f.OpenHub();
        f.World.StepSeconds(1);
        // Saves first, so that anything the opening hub wrote is committed and cannot be blamed on
        // the demo.
        f.Prefs.Save();
        // Copied into a new dictionary, because comparing Committed with itself would prove
        // nothing.
        var before = new Dictionary<string, PrefValue>(f.Prefs.Committed);
        int commits = f.Prefs.CommitCount;
        f.World.StepSeconds(30);
        var pool = f.World.FindComponent<GameSimulator>(GameSimulator.NodeName)!;
        var sim = Sim(f);
        int attacks = sim.activeRoles.Where(Node.Alive).Sum(h => h.GetComponent<RoleSimulator>()!.Attacks);
        Assert.True(attacks > 0, "no demo attack");
        Assert.True(pool.CreatedEffects > 0);
        Assert.True(pool.ReturnedEffects > 0, "no effect came back to the demo pool");
        // Three checks cover the three ways to touch the store: a write still pending, an extra
        // commit, and a changed value.
        Assert.False(f.Prefs.HasPending);
        Assert.Equal(commits, f.Prefs.CommitCount);
        Assert.Equal(before, f.Prefs.Committed);
        Assert.Equal(0, f.Log.ErrorCount);
    }

    [Fact]
    public void Watching_the_demo_draws_nothing_from_the_worlds_random_source()
    {
        // The battle after the hub must not depend on how long the demo was watched.
        var f = Fixture();
        f.OpenHub();
        f.World.StepSeconds(1);
        var before = f.World.Random.State;
        f.World.StepSeconds(30);
        // The boss and a second rotation must have happened, or the unchanged random state would
        // only show that the demo had been idle.
        Assert.Equal(1, Sim(f).Shakes);
        Assert.True(Sim(f).Rotations >= 2);
        Assert.Equal(before, f.World.Random.State);
    }

    [Fact]
    public void A_stage_whose_boss_row_has_boss_zero_never_shows_a_boss()
    {
        var tables = HubFixture.LoadShipped();
        // Clears the boss on every flagged row of stage 1 but leaves the flags, so it is the zero
        // that has to prevent the boss.
        foreach (var r in tables.refresh) if (r.stage == 1 && r.isbigBoss == 1) r.boss1 = 0;
        var f = Fixture(tables: tables);
        f.OpenHub();
        // Well past 11.5 s, when a boss would have been standing.
        f.World.StepSeconds(30);
        var sim = Sim(f);
        Assert.False(sim.isBigBossPresent);
        Assert.Equal(0, sim.Shakes);
        Assert.Equal(2, Alive(sim.activeMonsters).Count);
    }

    [Fact]
    public void A_stage_without_a_wave_record_shows_heroes_standing_and_no_monsters()
    {
        var f = Fixture();
        var hub = f.OpenHub();
        f.World.StepSeconds(3);
        // No row exists for this wave, so after ResetStage the stage has no monster ids.
        f.Data.selectWave = 999;
        Sim(f).ResetStage();
        f.World.StepSeconds(6);
        var sim = Sim(f);
        Assert.Empty(Alive(sim.activeMonsters));
        Assert.False(sim.isBigBossPresent);
        var heroes = Alive(sim.activeRoles);
        Assert.Equal(3, heroes.Count);
        // With nothing to attack, the heroes stay in their standby clip after walking in.
        Assert.All(heroes, h => Assert.Equal("standby", h.GetComponent<SkeletonAnimation>()!.CurrentName));
        Assert.NotNull(hub);
    }

    [Fact]
    public void A_stage_switch_renews_monsters_and_boss_and_keeps_the_team()
    {
        var f = Fixture(stage: 3);
        var hub = f.OpenHub();
        var sim = Sim(f);
        // The boss stands after 11.5 s, so the switch comes while it is on the field.
        f.World.StepSeconds(15);
        Assert.True(sim.bossAppear);
        var team = sim.teamMembersId;
        var oldMonsters = Alive(sim.activeMonsters);
        // The inner lists are copied too, so clearing or refilling them during the switch cannot
        // pass unnoticed.
        var levels = team.Select(l => l.ToList()).ToList();
        hub.leftSwitchStage();
        // No frame runs between the switch and these checks: the flags and monster ids must be
        // reset at once, not after the old units have faded.
        Assert.False(sim.bossAppear);
        Assert.False(sim.isBigBossPresent);
        Assert.Empty(sim.monstersId);
        Assert.Equal(levels, sim.teamMembersId);
        f.World.StepSeconds(3.5f);
        Assert.All(oldMonsters, m => Assert.False(Node.Alive(m)));
        var r = f.Data.getRefreshInfoForSelect()!;
        // Only the first two ids are compared, because a boss id may follow them.
        Assert.Equal(new[] { r.monster1, r.monster2 }, sim.monstersId.Take(2));
        Assert.Equal(2, Alive(sim.activeMonsters).Count);
        Assert.Equal(3, Alive(sim.activeRoles).Count);
    }

    [Fact]
    public void Another_tab_stops_the_demo_and_the_battle_tab_starts_it_again_with_the_team_now_chosen()
    {
        var f = Fixture(stage: 3);
        f.OpenHub();
        var sim = Sim(f);
        var sw = f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        f.World.StepSeconds(5);
        sw.selectForTeam();
        Assert.False(sim.isBeginRefresh);
        Assert.False(sim.isBigBossPresent);
        int rotations = sim.Rotations;
        // Long enough for the boss and two more rotations if any timer were still running.
        f.World.StepSeconds(30);
        Assert.Equal(rotations, sim.Rotations);
        Assert.False(sim.bossAppear);

        var other = f.Data.getAllTeamData()[1];
        // The team is changed while the demo is stopped, so the new one can only come from the
        // restart.
        f.Data.setTeam(1);
        sw.selectForBattle();
        // The old team's lists are emptied right away and filled again when the demo restarts,
        // which the later comparison checks.
        Assert.Empty(sim.teamMembersId);
        f.World.StepSeconds(4);
        var expected = DemoRules.TeamMembers(other, f.Data.getHeroCard(), f.Data.getReadHeroMoudle());
        Assert.Equal(expected, sim.teamMembersId);
        Assert.Equal(3, Alive(sim.activeRoles).Count);
        Assert.Equal(2, Alive(sim.activeMonsters).Count);
        Assert.True(sim.isBeginRefresh);
    }

    [Fact]
    public void A_stage_switch_before_the_demo_first_starts_shows_one_set_of_monsters()
    {
        var f = Fixture(stage: 3);
        // Boots the main scene directly so that the test controls the time from the first frame
        // on.
        GameBoot(f);
        // The hub starts the demo 0.4 s in; a switch comes first.
        f.World.StepSeconds(0.1f);
        f.Hub.leftSwitchStage();
        f.World.StepSeconds(8);
        var sim = Sim(f);
        Assert.Equal(2, Alive(sim.activeMonsters).Count);
        Assert.Equal(3, Alive(sim.activeRoles).Count);
        // Eight seconds hold only the first rotation; a second count would mean that both the
        // switch and the delayed start had begun a demo.
        Assert.Equal(1, sim.Rotations);
    }

    [Fact]
    public void Stage_switches_in_quick_succession_leave_no_unit_behind()
    {
        var f = Fixture(stage: 3);
        var hub = f.OpenHub();
        var sim = Sim(f);
        f.World.StepSeconds(4);
        // Each switch interrupts the fades of the one before.
        for (int i = 0; i < 3; i++)
        {
            // The steps of 0.5 s are shorter than the 1.5 s between old units leaving and new ones
            // standing, so each switch lands in the middle of a change.
            hub.leftSwitchStage();
            f.World.StepSeconds(0.5f);
        }
        f.World.StepSeconds(5);
        // Counts the live units under the spawn points and not those in the simulator's lists, so
        // a unit that the lists have lost is still found. Two monsters and three heroes make five.
        int onField = sim.leftSpawnPoint.Concat(sim.rightSpawnPoint).Sum(p => p!.Children.Count(Node.Alive));
        Assert.Equal(5, onField);
        Assert.Equal(2, Alive(sim.activeMonsters).Count);
        Assert.Equal(3, Alive(sim.activeRoles).Count);
    }

    /// <summary>
    /// Starts the main scene with the fixture's own tables and registration.
    /// </summary>
    private static void GameBoot(HubFixture f) => Bulwark.Game.Scenes.GameBoot.StartAt(f.World, f.Tables, Bulwark.Game.Data.SceneFlow.Main, f.Register);

    [Fact]
    public void A_hero_without_a_walk_stands_at_its_spawn_point()
    {
        var f = Fixture();
        f.OpenHub();
        var sim = Sim(f);
        // Registers a hero that has standby and attack clips but no "move", which is what makes it
        // count as a hero without a walk.
        f.World.Templates.Register("gamePrefab/role/test/still", n =>
        {
            var sk = n.AddComponent<SkeletonAnimation>();
            sk.Clips = new ClipSet("test/still", null, new ClipDef("standby", 1, true), new ClipDef("attack", 1, false));
        });
        var info = new heroInfo { folder = "test", fileName = "still", judge = "hit" };
        var hero = sim.SpawnRole(info, sim.leftSpawnPoint[0], 2)!;
        // Checked before any step, so the hero must be placed on its point at once and not arrive
        // there.
        Assert.Equal(Vector3.Zero, hero.LocalPosition);
        f.World.Step();
        Assert.Equal("standby", hero.GetComponent<SkeletonAnimation>()!.CurrentName);
        // A hero with a walk starts beside its point and walks in.
        var walker = sim.SpawnRole(f.Data.getHeroInfo(0), sim.leftSpawnPoint[1], 1)!;
        // The walker may have moved by one frame's distance at most, and the 0.01 absorbs float
        // rounding.
        Assert.InRange(walker.LocalPosition.X, DemoRules.HeroWalkFrom.X, DemoRules.HeroWalkFrom.X + DemoRules.WalkSpeed * Frame + 0.01f);
        Assert.Equal("move", walker.GetComponent<SkeletonAnimation>()!.CurrentName);
    }

    [Fact]
    public void The_demo_draws_over_the_stage_picture_and_under_the_cover_the_arrows_and_every_dialog()
    {
        // An interrupted battle is seeded so that the interruptUI dialog is up as well, one of the
        // things that must cover the demo.
        var f = Fixture(stage: 3, more: p => p.SetInt(data.BattleInterruptedKey, 1));
        var hub = f.OpenHub();
        // A stage beyond the one reached shows the cover over its picture.
        hub.rightSwitchStage();
        f.World.StepSeconds(4);
        hub.openSet();
        f.World.Step();
        var draw = f.World.Draw;
        // The draw list must be built after the last step, as the checks below read its entries
        // and their order.
        draw.Build();
        var clip = f.World.Find(DemoScene.ClipName)!;
        var units = new List<int>();
        // Collects the places of everything drawn under the clip node. A higher index is drawn
        // later and so lies on top.
        for (int i = 0; i < draw.Count; i++)
            if (draw[i].Owner is { } o && o.IsChildOf(clip)) units.Add(i);
        Assert.True(units.Count > 0, "no demo unit drawn");
        Assert.All(units, i => Assert.True(draw[i].Clipped));
        int picture = draw.IndexOfOwner(hub.stageImage!.Node);
        // The lowest unit must still come after the picture, and below, each cover must come after
        // the highest unit.
        Assert.True(picture < units.Min(), "the demo draws under its own picture");
        foreach (var over in new[] { hub.stageCover!, hub.rightArrow!, hub.leftArrow!, f.World.Find("interruptUI")!.Find("Dim")!, hub.setNode!.Find("Dim")! })
        {
            // A hidden node would make the order check meaningless, so each one must be visible
            // first.
            Assert.True(over.ActiveInHierarchy, over.Name + " not shown");
            Assert.True(draw.IndexOfOwner(over) > units.Max(), "the demo draws over " + over.Name);
        }
    }
}
