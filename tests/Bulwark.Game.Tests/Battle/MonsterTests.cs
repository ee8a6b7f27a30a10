/*
 * Tests monsterControl and the spawner that makes and pools monsters: stats by type, damage, slows
 * and dizziness, death, splitting, reuse and where a monster stops to fight. Most tests spawn one
 * monster through the rig, call damaged or changeSpeed on it directly, and let time pass with
 * rig.Seconds or World.Step. A fresh monster ignores hits for its first two seconds; rig.Spawn
 * gets past that unless told settle: false. Dead bodies return to a pool, so several tests kill a
 * monster and fetch the same object again to see what was reset.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;
using Bulwark.Game.Skills;

namespace Bulwark.Game.Tests.Battle;

public class MonsterTests
{
    /// <summary>
    /// Empty status lists for damaged: the hit then carries no slow and no dizziness.
    /// </summary>
    private static readonly List<int> noInts = new();
    private static readonly List<bool> noBools = new();
    private static readonly List<float> noFloats = new();

    /// <summary>
    /// Wave 1 holds 20 monsters, the number from which the hit points of the boss rows are derived.
    /// </summary>
    private static BattleRig Rig() => new BattleRig(BattleTables.Make(waves: new[] { BattleTables.Wave(0, 1, 20), BattleTables.Wave(1, 2, 20) })).SkipOpening();

    [Theory]
    // monster row, split copy, expected HP at wave 1 (HP 100, damage 10, 20 monsters)
    [InlineData(1, false, 100)]
    [InlineData(3, false, 600)]   // boss: int(20 × 0.3) × 100
    [InlineData(4, false, 2400)]  // big boss: int(20 × 1.2) × 100
    [InlineData(5, false, 500)]   // elite: 5 × 100
    [InlineData(6, false, 70)]    // splitter: 70 %
    [InlineData(6, true, 30)]     // its copy: 30 %
    public void Hit_points_by_type(int row, bool fission, int hp)
    {
        var rig = Rig();
        var info = rig.Data.getMonsterInfo(row);
        // The spawner needs a pool for the row's file name first; its id is then used to take a
        // monster out.
        int pool = rig.Spawner.creatMonsterPool(info.fileName);
        var mc = rig.Spawner.getMonster(pool, info, fission)!.GetComponent<monsterControl>()!;
        Assert.Equal(hp, mc.maxHP);
        Assert.Equal(hp, mc.HP);
        float interval = mc.myAnimation.GetDuration("attack") + 0.01f;
        Assert.Equal(interval, mc.attackInterval);
        float harm = info.type switch { 2 => 10 * 1.5f, 3 => 10 * 1.2f, _ => 10 };
        // The value is truncated once after the interval and again after the copy's share: an
        // interval of 1.01 s and 10 harm give 10.1, cut to 10, and a copy gets 3.
        int expected = (int)(interval * harm);
        if (fission) expected = (int)(expected * 0.3f);
        Assert.Equal(expected, mc.myHarm);
    }

    [Theory]
    [InlineData(true, 199)]
    [InlineData(false, 300)]
    public void Armour_is_computed_in_floats_and_truncated(bool armour, int dealt)
    {
        var rig = Rig();
        var mc = rig.Spawn(5, 300, 0);
        // The critical factor 1.5 has no effect because the chance before it is 0, so the second
        // row deals exactly 300. The 199 with armour is a truncated float, and reordering the
        // arithmetic or rounding it could move the result by a point.
        mc.damaged(300, 0, 1.5f, armour, noInts, noBools, noFloats, noInts);
        Assert.Equal(dealt, mc.maxHP - mc.HP);
    }

    [Fact]
    public void Hits_during_the_first_two_seconds_do_nothing()
    {
        var rig = Rig();
        // Without settling, the monster is still in its first two seconds, which is the state
        // under test; the same hit counts once 2.05 s have passed.
        var mc = rig.Spawn(1, 300, 0, settle: false);
        mc.damaged(50, 0, 1, false, noInts, noBools, noFloats, noInts);
        Assert.Equal(mc.maxHP, mc.HP);
        rig.Seconds(2.05f);
        mc.damaged(50, 0, 1, false, noInts, noBools, noFloats, noInts);
        Assert.Equal(mc.maxHP - 50, mc.HP);
    }

    [Fact]
    public void A_slow_ending_does_not_lift_a_later_dizziness_immunity()
    {
        var rig = Rig();
        var mc = rig.Spawn(1, 300, 0);
        // changeSpeed tells what it did: 1 for a dizziness that took hold, 2 for a slow, and 0
        // when the effect was refused.
        Assert.Equal(1, mc.changeSpeed(true, 0, 1));       // dizzy 0 - 1 s, immune until 3 s
        rig.Seconds(0.2f);
        Assert.Equal(2, mc.changeSpeed(false, 100, 2));    // slowed 0.2 - 2.2 s
        rig.Seconds(3.3f);
        Assert.False(mc.isDizzyImmunity);
        Assert.Equal(1, mc.changeSpeed(true, 0, 2));       // dizzy 3.5 - 5.5 s
        rig.Seconds(1.0f);                                  // 4.5 s: past the slow end + 2 s
        // The second dizziness began at 3.5 s and still runs, so its immunity must hold. The slow
        // ended at 2.2 s, and anything it left to fire two seconds later, at 4.2 s, must not clear
        // this newer immunity.
        Assert.True(mc.isDizzyImmunity);
        Assert.Equal(0, mc.changeSpeed(true, 0, 1));
    }

    [Fact]
    public void A_timed_slow_of_100_halves_and_restores_within_bounds()
    {
        var rig = Rig();
        var mc = rig.Spawn(1, 300, 0);
        mc.changeSpeed(false, 100, 1);
        Assert.Equal(50, mc.mySpeed);
        // A second slow is refused while one is running, so the speed stays at 50 and does not
        // drop to 25.
        Assert.Equal(0, mc.changeSpeed(false, 100, 1));
        rig.Seconds(1.05f);
        Assert.Equal(100, mc.mySpeed);
        Assert.False(mc.isReduceSpeed);
    }

    [Theory]
    // first effect and its length at 0 s, second effect and its length at 0.2 s (a slow of length 0 lasts)
    [InlineData("slow", 1.0f, "dizzy", 2.0f)]  // the slow ends while the monster is dizzy
    [InlineData("dizzy", 2.0f, "slow", 1.0f)]  // a slow begins and ends within a dizziness
    [InlineData("dizzy", 1.0f, "slow", 3.0f)]  // the dizziness ends with the slow still on
    [InlineData("slow", 3.0f, "dizzy", 1.0f)]
    [InlineData("dizzy", 1.0f, "slow", 0f)]    // a lasting slow taken while dizzy
    public void The_speed_is_the_base_divided_by_what_is_still_on_and_nothing_while_dizzy(string first, float firstLength, string second, float secondLength)
    {
        var rig = Rig();
        // Far to the right, walking, so no target is chosen and any speed shows as movement.
        var mc = rig.Spawn(1, 2000, 0);
        // The state is set by hand so that the monster walks on without a target, which makes the
        // current speed visible as movement in each frame.
        mc.hadAim = false;
        mc.state = monsterState.move;
        int walking = mc.beginSpeed;
        const float dt = 1 / 60f;
        const float secondAt = 12 * dt;
        // Holds the expected time window for each effect, start included and end excluded. It is
        // kept apart from the monster, so the loop compares the game's speed with an independent
        // timeline.
        var on = new Dictionary<string, (float From, float To)>();
        void Begin(string what, float length, float at)
        {
            // An effect that was refused would leave the timeline claiming something that never
            // started, so the result must not be 0.
            Assert.NotEqual(0, mc.changeSpeed(what == "dizzy", 100, length));
            on[what] = (at, length > 0 ? at + length : float.MaxValue);
        }
        // Frames within 0.05 s of a start or an end are left out, because an effect may switch a
        // frame earlier or later than the calculated time.
        bool Near(float t) => on.Values.Any(w => MathF.Abs(t - w.From) < 0.05f || MathF.Abs(t - w.To) < 0.05f);
        bool On(string what, float t) => on.TryGetValue(what, out var w) && t >= w.From && t < w.To;

        Begin(first, firstLength, 0);
        // The 270 frames cover 4.5 s, past the end of the longest timed effect at 0.2 + 3 = 3.2 s,
        // so the return to walking speed is checked as well.
        for (int frame = 1; frame <= 270; frame++)
        {
            if (frame == 12) Begin(second, secondLength, secondAt);
            float x = mc.Node.LocalPosition.X;
            rig.World.Step();
            float t = frame * dt;
            // The step runs from t - dt to t, so both of its ends must be clear of a change before
            // speed and movement are compared.
            if (Near(t) || Near(t - dt)) continue;
            // Dizziness comes first: it gives 0 whatever the slow does, and the slow alone gives
            // half the walking speed.
            int expected = On("dizzy", t) ? 0 : On("slow", t) ? walking / 2 : walking;
            Assert.True(expected == mc.mySpeed, $"at {t:0.00} s the speed is {mc.mySpeed}, not {expected}");
            if (On("dizzy", t)) Assert.True(x == mc.Node.LocalPosition.X, $"a dizzy monster moved at {t:0.00} s");
        }
    }

    [Fact]
    public void A_dizzy_hit_shows_one_icon_and_skips_the_rest_when_the_head_is_busy()
    {
        var rig = Rig();
        var mc = rig.Spawn(1, 300, 0);
        // Entry i of the four lists describes one effect: slow amount, whether it is a dizziness,
        // chance and seconds. A chance of 1.1 lies above any draw from 0 to 1, so both effects are
        // certain to be tried.
        var speeds = new List<int> { 0, 50 };
        var dizzy = new List<bool> { true, false };
        var per = new List<float> { 1.1f, 1.1f };
        var dur = new List<int> { 1, 1 };
        mc.damaged(1, 0, 1, false, speeds, dizzy, per, dur);
        var head = mc.Node.Find("head")!;
        // The first entry puts its icon on the head; the second finds the head occupied and is
        // skipped, so one child remains.
        Assert.Equal(1, head.ChildCount);
        Assert.True(mc.isDizzy);
        // The status lists travel together; a short list ends the walk instead of failing.
        mc.damaged(1, 0, 1, false, new List<int> { 0, 0, 0 }, new List<bool> { true }, new List<float> { 1.1f, 1.1f }, new List<int> { 1, 1, 1 });
        Assert.Equal(0, rig.World.Log.ErrorCount);
        rig.Seconds(1.1f);
        Assert.Equal(0, head.ChildCount);
        Assert.False(mc.isDizzy);
    }

    [Fact]
    public void Death_parks_the_body_until_the_dead_clip_ends_then_pools_it()
    {
        var rig = Rig();
        var mc = rig.Spawn(1, 300, 0);
        int pool = mc.poolId;
        int before = rig.Spawner.PoolSize(pool);
        mc.damaged(10_000, 0, 1, false, noInts, noBools, noFloats, noInts);
        // The body leaves the field at the moment of death, so it no longer counts among the live
        // monsters while its clip plays.
        Assert.Equal(rig.World.Find("monsterTemp"), mc.Node.Parent);
        Assert.Equal("dead", mc.myAnimation.CurrentName);
        float dead = mc.myAnimation.GetDuration("dead");
        // The two checks lie 0.05 s before and after the end of the clip, which ties the return to
        // the pool to the clip's length.
        rig.Seconds(dead - 0.05f);
        Assert.True(mc.Node.ActiveSelf);
        rig.Seconds(0.1f);
        Assert.False(mc.Node.ActiveSelf);
        Assert.Equal(before + 1, rig.Spawner.PoolSize(pool));
        // A pooled body must get back its template scale, or the next monster to use it would
        // start with the wrong size.
        Assert.Equal(new Vector3(BattleTemplates.MonsterScale, BattleTemplates.MonsterScale, 1), mc.Node.LocalScale);
    }

    [Fact]
    public void A_reused_monster_starts_from_its_template_armour_and_speed()
    {
        var rig = Rig();
        var mc = rig.Spawn(1, 300, 0);
        // A length of 0 makes both effects last, so they are still on when the monster dies and
        // only the reuse can remove them. The armour goes from 500 to 250.
        mc.changeArmor(100, 0);
        mc.changeSpeed(true, 0, 0);
        Assert.Equal(250, mc.armor);
        mc.damaged(10_000, 0, 1, false, noInts, noBools, noFloats, noInts);
        rig.Seconds(1f);
        monsterControl again;
        int tries = 0;
        // The pool may hand out other bodies first, so monsters are taken until the same object
        // returns, with a limit on the number of tries.
        do again = rig.Spawner.getMonster(mc.poolId, mc.monsterInfo, false)!.GetComponent<monsterControl>()!;
        while (again != mc && ++tries < 10);
        Assert.Same(mc, again);
        Assert.Equal(500, again.armor);
        Assert.Equal(1f, again.myAnimation.TimeScale);
    }

    [Fact]
    public void A_splitter_dies_into_four_copies_that_never_split_again()
    {
        var rig = Rig();
        var mc = rig.Spawn(6, 300, 0);
        mc.damaged(10_000, 0, 1, false, noInts, noBools, noFloats, noInts);
        rig.Seconds(1f);
        var copies = rig.Monsters.Children.Select(n => n.GetComponent<monsterControl>()!).Where(m => m.isFission).ToList();
        Assert.Equal(4, copies.Count);
        // The copies are new and would ignore hits for two seconds; setting beginTime to 0 ends
        // that at once. If any copy split again, the field would not be empty a second later.
        foreach (var c in copies) { c.beginTime = 0; c.damaged(10_000, 0, 1, false, noInts, noBools, noFloats, noInts); }
        rig.Seconds(1f);
        Assert.Equal(0, rig.Monsters.ChildCount);
    }

    [Fact]
    public void A_melee_monster_closes_in_and_hits_its_hero()
    {
        var rig = Rig();
        var hero = rig.Hero(0, 0, 0);
        // Dodging is switched off so that the first blow that lands lowers HP and ends the wait.
        hero.dodge = 0;
        int full = hero.HP;
        var mc = rig.Spawn(1, 500, 0, settle: false);
        mc.time = 0.01f;
        Assert.True(rig.Until(() => hero.HP < full, 10));
        Assert.Equal(monsterState.attack, mc.state);
    }

    public static TheoryData<int> ShippedMonsterRows()
    {
        // Each row of the shipped monster table becomes its own test case, so a row added later is
        // covered without a change here.
        var rows = new TheoryData<int>();
        foreach (var m in BattleRig.Shipped().monster) rows.Add(m.id);
        return rows;
    }

    // Heroes never move, so a monster that stops out of its target's reach can hold a wave open for
    // ever while healing outlasts its damage: every stand-off must sit inside the shortest hero reach.
    [Theory]
    [MemberData(nameof(ShippedMonsterRows))]
    public void Every_shipped_monster_stops_where_a_melee_hero_hits_back(int row)
    {
        var rig = new BattleRig(BattleRig.Shipped(), prefs: BattleRig.TutorialDone()).SkipOpening();
        // The board in its fighting frame, where board-local and field-local points compare directly.
        rig.Board.mainPic!.LocalPosition = new Vector3(-170, 0, 0);
        rig.Board.mainPic.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var hero = rig.Hero(20, 200, 0);
        // The rule is about melee heroes, so the test stops if the shipped card 20 no longer has a
        // distance of 0.
        Assert.Equal(0, hero.roleInfo.distance);
        // The huge HP keeps the hero alive through the wait, and zero harm keeps it from killing
        // the monster before it has stopped.
        hero.HP = hero.maxHP = 1_000_000_000;
        hero.harm = 0;
        var mc = rig.Spawn(row, 900, 120, settle: false);
        mc.time = 0.01f;
        Assert.True(rig.Until(() => mc.state == monsterState.attack, 60), "the monster never stopped to attack");
        // The ninth boss can be shot only from its first blow on; it stands still meanwhile.
        Assert.True(rig.Until(() => mc.Node.Tag == "monster", 10), "the monster never became shootable");
        // Reach is measured from the hero's shooting point where it has one, and otherwise from
        // the hero's own position, in the field's coordinates.
        var from = hero.HeroLocalPos() + (hero.shoot is null ? Vector2.Zero : hero.shoot.LocalPosition.XY());
        // The game's own target search decides: it must return this very monster from where it
        // stopped. A monster halting outside attackDis fails here, and the message gives both
        // reaches.
        Assert.True(rig.Game.findAimForheroNear(from, hero.attackDis) == mc.Node, $"monster at {mc.Node.LocalPosition}, hero reach from {from} is {hero.attackDis}, monster reach {mc.attackDis} px");
    }
}

/// <summary>
/// Guards the sound events of a pooled monster: a handler added again on each reuse would play
/// every footstep twice.
/// </summary>
public class MonsterEventTests
{
    [Fact]
    public void A_reused_monster_hears_each_footstep_once()
    {
        // Row 54 alone gets the file name soldier, whose move clip carries the step event used
        // below.
        var monsters = Enumerable.Range(0, 55).Select(i => BattleTables.Monster(i, fileName: i == 54 ? "soldier" : "")).ToArray();
        var rig = new BattleRig(BattleTables.Make(monsters: monsters)).SkipOpening();
        // The sound is registered with 64 silent samples so that the lookup finds a clip without
        // any audio data on disk.
        rig.World.Clips.Register("sound/boss/stepMin", () => new Bulwark.Engine.Audio.AudioClip("sound/boss/stepMin", new float[64]));
        var first = rig.Spawn(54, 300, 0);
        first.damaged(1_000_000, 0, 1, false, new(), new(), new(), new());
        rig.Seconds(1);
        monsterControl again;
        int tries = 0;
        do again = rig.Spawner.getMonster(first.poolId, first.monsterInfo, false)!.GetComponent<monsterControl>()!;
        while (again != first && ++tries < 10);
        Assert.Same(first, again);
        // Earlier sounds are dropped so that the count covers the second life of the monster
        // alone.
        rig.Audio.Shots.Clear();
        again.myAnimation.SetAnimation(0, "move", true);
        var step = again.myAnimation.Clips!.Get("move")!.Events.First(e => e.Name == "step");
        // The clip is moved just past its first step event, so one handler gives one shot and a
        // doubled handler would give two.
        again.myAnimation.Advance(step.Time + 0.001f);
        Assert.Single(rig.Audio.Shots, s => s.Name == "sound/boss/stepMin");
    }
}

/// <summary>
/// Rules of the hit itself: critical chance, the boss's resistance to effects, and the link between
/// elites and a boss shield.
/// </summary>
public class MonsterRuleTests
{
    private static BattleRig Rig() => new BattleRig(BattleTables.Make()).SkipOpening();

    [Fact]
    public void A_hit_without_critical_chance_shows_a_plain_number()
    {
        var rig = Rig();
        var m = rig.Spawn(1, 300, 0);
        // The chance is 0 while the factor is 3, so a critical hit slipping through would deal 30
        // instead of 10 and change the colour.
        m.damaged(10, 0, 3, false, new(), new(), new(), new());
        Assert.Equal(manage.MonsterNormal, rig.Manage.LastPopup!.Color);
        Assert.Equal(10, m.maxHP - m.HP);
    }

    [Fact]
    public void A_big_boss_shrugs_off_hit_effects_but_not_direct_slows()
    {
        var rig = Rig();
        var boss = rig.Spawn(4, 300, 0);
        Assert.True(boss.isSuperBoss);
        // The chance of 1.1 makes the slow certain for an ordinary monster, so an unchanged speed
        // means that the boss ignores effects carried by a hit. A direct call to changeSpeed takes
        // another path and still halves it.
        boss.damaged(1, 0, 1, false, new List<int> { 50 }, new List<bool> { false }, new List<float> { 1.1f }, new List<int> { 3 });
        Assert.Equal(boss.beginSpeed, boss.mySpeed);
        Assert.Equal(2, boss.changeSpeed(false, 100, 3));
        Assert.Equal(boss.beginSpeed / 2, boss.mySpeed);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void An_elite_of_the_fourth_type_wears_down_a_registered_boss_shield_and_nothing_else(bool registered, int left)
    {
        var rig = Rig();
        var boss = rig.Get<bossControl>("bossControl");
        var big = rig.Spawn(4, 600, 0);
        // Registration ties the shield count of 3 to the big boss. Without it the elite's death
        // changes nothing, and the 3 expected then is the count that shieldNum starts with.
        if (registered) boss.setBossForShieldNum(big, 3);
        var elite = rig.Spawn(5, 300, 0);
        // The elite's death is what lowers the count, from 3 to 2 when the boss is registered.
        elite.damaged(1_000_000, 0, 1, false, new(), new(), new(), new());
        Assert.Equal(left, boss.shieldNum);
    }
}
