/*
 * Plays out battles against the seventh to tenth bosses and checks their special phases: the gale,
 * the healing circle, the flight with its knights and spear, and the cursed night. A test starts
 * its own battle with BossRig.Start, casts the boss to its type, and moves time on with Until,
 * which gives up after a limit in seconds, or with Seconds. Helpers such as Circle, Airborne,
 * Swinging, Night and Cursed carry the battle to a phase and assert on the way, so a boss that
 * stalls fails there and not in a later check. Tests then set fields directly or tap a
 * BossTapTarget, and compare with values read beforehand. Those readings must come before the step
 * that changes them, as the battle is live and mutable.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Bosses;

namespace Bulwark.Game.Tests.Bosses;

/// <summary>
/// The gale is reached by waiting up to 17 s for isSkillActive. Most tests then put the boss at x =
/// 6000, so that dragons count as through only when the test sets them on the boss itself.
/// </summary>
public class SeventhBossTests
{
    // Rounded: a world position set and read back passes through the parents' matrices.
    private static List<Vector3> Places(BossRig r) => r.Heroes.Select(h => Round(h.Node.Position)).ToList();

    /// <summary>
    /// Three decimals absorb float drift, so that places can be compared for exact equality:
    /// 149.9996 and 150 both round to 150.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// Makes hit-point losses exact: without dodge or armor a blow costs its full harm, and a
    /// billion hit points, which still fit an int, keep the heroes alive through the test.
    /// </summary>
    private static void Sturdy(BossRig r)
    {
        foreach (var h in r.Heroes) { h.dodge = 0; h.armor = 0; h.HP = h.maxHP = 1_000_000_000; }
    }

    /// <summary>A gale where no dragon gets through on its own (the boss stands far off), then some are put on the boss.</summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 3)]
    [InlineData(3, true, 5)]
    [InlineData(2, false, 3)]
    public void A_full_gale_shuffles_and_hurts_by_the_dragons_that_got_through(int through, bool blast, int multiplier)
    {
        // The multiplier is the number of boss harms each hero loses: none for no dragon, then 1,
        // 3 and 5 for one, two and three. Two dragons through therefore cost each hero 3 * myHarm,
        // with or without the blast prefab.
        var r = BossRig.Start(7, heroes: 3);
        var seven = r.As<bossSeven>();
        // The prefab is removed before the gale starts, so the ending has to cope with having no
        // blast to create.
        if (!blast) seven.skillEffectPrefab = null;
        Sturdy(r);
        var before = Places(r);
        Assert.True(r.Until(() => seven.isSkillActive, 17), "no gale");
        seven.Node.LocalPosition = new Vector3(6000, 0, 0);
        Assert.True(r.Until(() => seven.activeDragons.Count == bossSeven.Dragons, 5));
        // Sharing the boss's exact position makes these dragons count as arrived once the world
        // steps. The rest are still far away when the gale runs out.
        for (int i = 0; i < through; i++) seven.activeDragons[i].Position = seven.Node.Position;
        // Read before the world steps again, so the later difference holds the whole loss from the
        // dragons just placed.
        var hp = r.Heroes.Select(h => h.HP).ToArray();
        Assert.True(r.Until(() => !seven.isSkillActive, 9));
        Assert.Equal(through, seven.successCount);
        Assert.Equal(1, seven.FullGales);
        // The blast or not, the gale ends and the boss fights on.
        Assert.True(r.Until(() => seven.state == monsterState.move, 3));
        Assert.False(r.Manage.bossCover!.ActiveSelf);
        var after = Places(r);
        for (int i = 0; i < r.Heroes.Count; i++) Assert.Equal(multiplier * seven.myHarm, hp[i] - r.Heroes[i].HP);
        // With no dragon through, the lists must match hero by hero. Otherwise both are sorted by
        // X and then Y, which ignores who stands where and proves that the shuffle only hands out
        // the same places again, none lost or used twice.
        if (through == 0) Assert.Equal(before, after);
        else Assert.True(before.OrderBy(p => p.X).ThenBy(p => p.Y).SequenceEqual(after.OrderBy(p => p.X).ThenBy(p => p.Y)), string.Join(" ", before) + " / " + string.Join(" ", after));
        // Whatever the shuffle did, the boss's death puts every hero back.
        r.Kill();
        // The list keeps hero order, so this demands each hero's own place and not merely the same
        // set of places.
        Assert.Equal(before, Places(r));
    }

    [Fact]
    public void Tapping_every_dragon_on_screen_calms_the_gale_without_blast_or_shuffle()
    {
        var r = BossRig.Start(7, heroes: 3);
        var seven = r.As<bossSeven>();
        Sturdy(r);
        seven.Node.LocalPosition = new Vector3(6000, 0, 0);
        var before = Places(r);
        Assert.True(r.Until(() => seven.isSkillActive, 17), "no gale");
        var hp = r.Heroes.Select(h => h.HP).ToArray();
        // Stops while exactly one dragon is out, because calming the gale depends on no other
        // dragon being left when this one is tapped.
        Assert.True(r.Until(() => seven.activeDragons.Count == 1, 1));
        r.Tap(seven.activeDragons[0].GetComponent<BossTapTarget>()!);
        // The only dragon on screen was tapped: no more come.
        Assert.False(seven.isSkillActive);
        Assert.Equal(1, seven.CalmedGales);
        // Time for a late dragon, a blast or a shuffle to show itself if the tap had ended the
        // gale only in part.
        r.Seconds(13);
        Assert.Equal(0, seven.FullGales);
        Assert.Empty(seven.activeDragons);
        Assert.False(seven.wind!.ActiveSelf);
        Assert.Equal(before, Places(r));
        Assert.Equal(hp, r.Heroes.Select(h => h.HP).ToArray());
    }

    [Fact]
    public void A_dragon_that_got_through_keeps_the_others_taps_from_calming_the_gale()
    {
        var r = BossRig.Start(7, heroes: 2);
        var seven = r.As<bossSeven>();
        Sturdy(r);
        seven.Node.LocalPosition = new Vector3(6000, 0, 0);
        // One dragon is needed to get through and others to tap. The limit is longer than
        // elsewhere because it also covers the wait for the gale to start.
        Assert.True(r.Until(() => seven.activeDragons.Count == 3, 21));
        seven.activeDragons[0].Position = seven.Node.Position;
        // Lets the boss register the arrival before the taps; tapped in the same instant, the gale
        // would not yet have a dragon that got through.
        r.Seconds(0.1f);
        r.Tap(seven.activeDragons[1].GetComponent<BossTapTarget>()!);
        // The index is read afresh, so this taps whichever dragon stands second after the first
        // tap has taken effect.
        r.Tap(seven.activeDragons[1].GetComponent<BossTapTarget>()!);
        Assert.True(seven.isSkillActive);
        Assert.True(r.Until(() => seven.FullGales == 1, 10));
    }

    [Fact]
    public void A_hero_the_shuffle_sets_out_of_reach_stops_striking_the_boss()
    {
        var r = BossRig.Start(7, heroes: 2);
        var seven = r.As<bossSeven>();
        Sturdy(r);
        // One hero beside the boss, one far behind; both reach only what is near them.
        r.Heroes[0].roleMoudle!.LocalPosition = new Vector3(150, 0, 0);
        r.Heroes[1].roleMoudle!.LocalPosition = new Vector3(-700, 0, 0);
        // The two heroes stand 850 apart, well over this reach, so the one that is set down behind
        // cannot strike what the other one could.
        foreach (var h in r.Heroes) h.attackDis = 300;
        // The heroes were moved after the battle began, so their places are recorded again; the
        // shuffle deals out recorded places, and the older ones would not include the spots set
        // above.
        seven.RecordInitialPositions();
        var near = r.Heroes[0];
        Assert.True(r.Until(() => near.state == roleState.attack && near.aimMonster == seven.Node, 5), "the near hero never struck the boss");
        // Read only after the near hero has begun to strike, so it is the far hero's actual place
        // at the time of the shuffle.
        var far = Round(r.Heroes[1].Node.Position);
        // Shuffled until the near hero lands on the far place (two places: each try is a coin toss).
        for (int i = 0; i < 64 && Round(near.Node.Position) != far; i++) seven.ScramblePositions();
        // The loop stops as soon as the swap happens. With two places, the chance that all 64
        // tries leave the hero where it was is about 1 in 2^64, so a failure here points to the
        // shuffle and not to luck.
        Assert.Equal(far, Round(near.Node.Position));
        // Leaves the hero time to notice that its target is out of reach; aim and state are not
        // expected to change within the shuffle call itself.
        r.Seconds(0.5f);
        Assert.NotEqual(seven.Node, near.aimMonster);
        Assert.NotEqual(roleState.attack, near.state);
        // The one set down beside the boss takes it up instead.
        Assert.True(r.Until(() => r.Heroes[1].aimMonster == seven.Node, 1));
    }

    [Fact]
    public void The_shuffle_skips_destroyed_heroes_and_stops_at_the_shorter_list()
    {
        var r = BossRig.Start(7, heroes: 3);
        var seven = r.As<bossSeven>();
        var before = Places(r);
        // Destroys the middle hero, so that a gap opens inside the list and not at its end, and
        // steps the world once before anything else joins.
        r.World.Destroy(r.Heroes[1].Node);
        r.World.Step();
        // Two heroes joined after the boss came: more heroes than recorded places.
        r.Rig.Hero(0, 150, 250);
        r.Rig.Hero(0, 150, 150);
        seven.ScramblePositions();
        Assert.Contains(Round(r.Heroes[0].Node.Position), before);
        Assert.Contains(Round(r.Heroes[2].Node.Position), before);
        // Places go back by index: heroes 0 and 2 get recorded places 0 and 2. Closing the gap
        // left by hero 1 would give hero 2 the wrong place.
        seven.resetPostion();
        Assert.Equal(before[0], Round(r.Heroes[0].Node.Position));
        Assert.Equal(before[2], Round(r.Heroes[2].Node.Position));
    }
}

public class EighthBossTests
{
    /// <summary>
    /// The search starts at index from and returns the first threshold that the hit-point share has
    /// passed, or -1. A share of 0.35 is under both 0.7 and 0.4, yet from 0 it gives phase 0, and
    /// only from 1 does it give phase 1. A share of 0.5 from 1 gives -1, since 0.4 is not reached,
    /// and from 3 there is no threshold left.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0, -1)]
    [InlineData(0.7f, 0, 0)]
    [InlineData(0.35f, 0, 0)]
    [InlineData(0.35f, 1, 1)]
    [InlineData(0.05f, 2, 2)]
    [InlineData(0.5f, 1, -1)]
    [InlineData(0.05f, 3, -1)]
    public void The_circle_phase_is_the_first_threshold_passed(float hp, int from, int phase)
        => Assert.Equal(phase, BossRules.CirclePhase(hp, from, new[] { 0.7f, 0.4f, 0.1f }));

    /// <summary>
    /// Brings the boss into the circle of the given phase. Setting triggeredPhase makes the earlier
    /// thresholds count as used, and the hit points are put 5% of the maximum under the chosen one,
    /// so phase 1 or 2 can be tested without playing the circles before it.
    /// </summary>
    private static bossEight Circle(BossRig r, int phase)
    {
        var eight = r.As<bossEight>();
        // The boss has to be walking or attacking before its hit points are lowered, since the
        // circle is expected within one second of that.
        Assert.True(r.Until(() => eight.state == monsterState.attack || eight.state == monsterState.move, 5));
        eight.triggeredPhase = phase;
        eight.HP = (int)(eight.maxHP * (eight.thresholds[phase] - 0.05f));
        Assert.True(r.Until(() => eight.InCircleNow, 1), "no circle");
        return eight;
    }

    [Theory]
    [InlineData(0, 0.02f, 0.06f)]
    [InlineData(1, 0.03f, 0.09f)]
    [InlineData(2, 0.04f, 0.12f)]
    public void The_circle_heals_and_strengthens_every_second_by_phase(int phase, float heal, float gain)
    {
        var r = BossRig.Start(8);
        var eight = r.As<bossEight>();
        // The first circle is what records the unstrengthened harm. Starting at a later phase
        // skips it, so the test fills in the base values that the gains are computed from.
        if (phase > 0) { eight.originalHarm = eight.myHarm; eight.originalArmor = eight.armor; }
        int harm = eight.myHarm;
        Circle(r, phase);
        if (phase == 0) Assert.Equal(harm, eight.originalHarm);
        // Out of the monster container while withdrawn: heroes and projectiles cannot reach it.
        Assert.True(r.Until(() => eight.Node.Parent != r.Rig.Monsters, 2));
        // Healing is measured from the moment the magic circle exists, so the time spent
        // withdrawing does not blur the count of ticks.
        Assert.True(r.Until(() => eight.magicCircleInstance is not null, 1));
        int hp = eight.HP, h0 = eight.myHarm;
        r.Seconds(3.0f);
        // Works the number of ticks out of the harm gained, cutting the gain per tick to an int
        // first. With a base harm of 1010 and a gain of 0.06, a tick adds 60 (60.6 cut), so a
        // growth of 180 means 3 ticks.
        int ticks = (int)MathF.Round((eight.myHarm - h0) / (float)(int)(gain * eight.originalHarm));
        // Three seconds should hold about three ticks; one either way is allowed, as the window
        // need not start on a tick.
        Assert.InRange(ticks, 2, 4);
        // The heal must match the same tick count, with each tick's share of maxHP cut to an int
        // on its own and not after summing.
        Assert.Equal(ticks * (int)(heal * eight.maxHP), eight.HP - hp);
        // Hits while withdrawn do nothing.
        int now = eight.HP;
        eight.beginTime = 0;
        Shots.Hit(eight, 1_000_000);
        Assert.Equal(now, eight.HP);
    }

    [Fact]
    public void Three_tapped_artifacts_end_the_circle_and_every_slot_lights_again()
    {
        var r = BossRig.Start(8);
        var eight = Circle(r, 0);
        var taps = 0;
        // The bound of 1200 steps makes a circle that stops offering artifacts fail on the tap
        // count below instead of looping for ever.
        for (int f = 0; f < 60 * 20 && taps < 3; f++)
        {
            // Only an artifact that currently wants a tap is chosen; in steps where none does, the
            // world just moves on.
            var a = eight.currentArtifacts.FirstOrDefault(n => n.GetComponent<Artifact>()!.Wants);
            if (a is not null)
            {
                int idx = a.GetComponent<Artifact>()!.artifactIndex;
                r.Tap(a.GetComponent<BossTapTarget>()!);
                taps++;
                // A tapped slot goes dark, but the third tap ends the circle and lights all the
                // slots again, so the check holds for the first two taps only.
                if (taps < 3) Assert.False(eight.artifactStates[idx]);
            }
            r.World.Step();
        }
        Assert.Equal(3, taps);
        Assert.False(eight.InCircleNow);
        Assert.Equal(1, eight.BrokenCircles);
        Assert.Equal(r.Rig.Monsters, eight.Node.Parent);
        Assert.Equal(monsterState.move, eight.state);
        Assert.Null(eight.magicCircleInstance);
        Assert.Empty(eight.currentArtifacts);
        Assert.All(eight.artifactStates, Assert.True);
        Assert.False(eight.strengthen!.ActiveSelf);
        Assert.False(r.Manage.bossCover!.ActiveSelf);
    }

    [Fact]
    public void An_untapped_circle_lasts_until_the_boss_is_whole()
    {
        var r = BossRig.Start(8);
        var eight = Circle(r, 0);
        var scale = eight.Node.LocalScale;
        // At 2% of maxHP a second, a boss that starts at 65% needs 18 ticks to fill up, which fits
        // within the 20 s limit.
        Assert.True(r.Until(() => !eight.InCircleNow, 20));
        Assert.Equal(eight.maxHP, eight.HP);
        // It grew half as big again, still facing the heroes.
        Assert.Equal(scale.X * bossEight.PhaseScales[0], eight.Node.LocalScale.X, 2);
        Assert.Equal(scale.Y * bossEight.PhaseScales[0], eight.Node.LocalScale.Y, 2);
        Assert.Equal(1, eight.FullCircles);
        // The used threshold stays used: the next search starts at index 1, so healing to full
        // does not bring the first circle back.
        Assert.Equal(1, eight.triggeredPhase);
    }

    [Fact]
    public void Ending_the_circle_during_the_withdrawal_stops_the_walk_to_the_circle()
    {
        var r = BossRig.Start(8);
        var eight = Circle(r, 0);
        // Waits until the boss has left the monster container, so that EndSkill lands in the
        // middle of the withdrawal and has a move to undo.
        Assert.True(r.Until(() => eight.Node.Parent != r.Rig.Monsters, 2));
        eight.EndSkill();
        // Long enough for a walk that was not stopped to arrive, which would take the boss out of
        // the container again or light its strengthening effect.
        r.Seconds(3);
        Assert.Equal(r.Rig.Monsters, eight.Node.Parent);
        Assert.False(eight.strengthen!.ActiveSelf);
        Assert.NotEqual(monsterState.stop, eight.state);
    }

    [Fact]
    public void A_wave_does_not_end_while_its_boss_sits_in_its_circle()
    {
        var r = BossRig.Start(8);
        var eight = Circle(r, 0);
        Assert.True(r.Until(() => eight.Node.Parent != r.Rig.Monsters, 2));
        // Read before the last monster dies, so that a move to the next wave would show as a
        // changed number.
        int wave = r.Manage.wave;
        // Nothing more comes in this wave; its last monster dies while the boss sits in its circle.
        r.Rig.Spawner.stopRelease();
        var last = BossKit.Summon(eight, 0, new Vector2(600, 0))!;
        // The summon is put in the monster container, which the boss has left, so its death
        // empties that container while the boss still lives.
        last.Node.SetParent(r.Rig.Monsters, false);
        last.beginTime = 0;
        last.damaged(int.MaxValue / 2, 0, 1, false, new(), new(), new(), new());
        r.Seconds(4);
        Assert.Equal(wave, r.Manage.wave);
        Assert.False(r.Manage.isEnd);
        Assert.False(BossKit.IsDead(eight));
    }
}

public class NinthBossTests
{
    private static bossNine Airborne(BossRig r)
    {
        var nine = r.As<bossNine>();
        Assert.True(r.Until(() => nine.Airborne, 30), "it never flew");
        return nine;
    }

    /// <summary>
    /// Works on a copy of the list, because a dying knight leaves activeKnights and changing a list
    /// during foreach throws. Half of int.MaxValue is far more than a knight's hit points, yet can
    /// still be doubled without overflow.
    /// </summary>
    private static void KillKnights(BossRig r, bossNine nine)
    {
        foreach (var k in nine.activeKnights.ToList())
        {
            k.beginTime = 0;
            k.damaged(int.MaxValue / 2, 0, 1, false, new(), new(), new(), new());
        }
    }

    [Fact]
    public void The_ninth_boss_is_out_of_reach_until_its_first_attack_and_while_it_flies()
    {
        var r = BossRig.Start(9);
        var nine = r.As<bossNine>();
        Assert.Equal(BossNames.FlyingTag, nine.Node.Tag);
        // The tag switches to the one for reachable monsters with the first attack, and back to
        // the flying tag on take-off.
        Assert.True(r.Until(() => !nine.isFirstAttack, 10));
        Assert.Equal("monster", nine.Node.Tag);
        Airborne(r);
        Assert.Equal(BossNames.FlyingTag, nine.Node.Tag);
        int hp = nine.HP;
        nine.beginTime = 0;
        Shots.Hit(nine, int.MaxValue / 2);
        Assert.Equal(hp, nine.HP);
    }

    /// <summary>
    /// The boss hangs in the air nearer the hero than the knights do: a hero that aims at the nearest
    /// monster must still find the knights, or the wave never ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Heroes_kill_the_knights_behind_the_boss_in_the_air(int aim)
    {
        var r = BossRig.Start(9, heroes: 1);
        var hero = r.Heroes[0];
        hero.roleInfo.aim = aim;
        var nine = Airborne(r);
        Assert.True(r.Until(() => nine.activeKnights.Count == 5, 8));
        // Distances are measured from the hero's place plus the offset of its "shoot" child, or
        // from the place alone if it has no such child.
        var from = hero.HeroLocalPos() + (hero.Node.Find("shoot")?.LocalPosition.XY() ?? Vector2.Zero);
        float reach = hero.attackDis;
        nine.Node.LocalPosition = new Vector3(from + new Vector2(reach * 0.3f, 0), 0);
        var knights = nine.activeKnights.ToList();
        for (int i = 0; i < knights.Count; i++)
        {
            // The knights stand at 0.5, 0.58, 0.66, 0.74 and 0.82 of the hero's reach. All can be
            // hit, and all are further off than the boss at 0.3, so aiming at the nearest body
            // would pick the boss.
            var k = knights[i];
            // Standing within reach, further off than the boss, where no knight blocks another.
            k.Node.LocalPosition = new Vector3(from + new Vector2(reach * (0.5f + 0.08f * i), 0), 0);
            // Without speed a knight keeps its set distance, and with one hit point any hit that
            // lands kills it, so the test measures aiming and not damage.
            k.mySpeed = 0;
            k.HP = 1;
        }
        Assert.True(r.Until(() => nine.activeKnights.Count == 0, 20), $"{nine.activeKnights.Count} knights left, the hero aims at {hero.aimMonster?.Name ?? "nothing"}");
        Assert.True(r.Until(() => nine.currentSpearIcon is not null, 2));
    }

    [Fact]
    public void Five_knights_come_at_five_distinct_heights_and_leave_no_listener_behind()
    {
        var r = BossRig.Start(9);
        var nine = Airborne(r);
        Assert.True(r.Until(() => nine.activeKnights.Count == 5, 8));
        // Sorted, because the order in which the heights are dealt out is not part of the rule;
        // five equal or missing heights would still fail the comparison.
        var heights = nine.activeKnights.Select(k => (int)MathF.Round(k.Node.LocalPosition.Y)).OrderBy(y => y).ToArray();
        Assert.Equal(bossNine.KnightHeights, heights);
        // The newest knight has had hardly any time to walk, so its X shows where knights enter.
        Assert.InRange(nine.activeKnights[^1].Node.LocalPosition.X, 890, 900);
        // Copied before the kill, so that the listeners can still be checked on knights that are
        // gone from the boss's own list.
        var knights = nine.activeKnights.ToList();
        Assert.All(knights, k => Assert.Equal(1, k.Listeners));
        var last = knights[^1];
        KillKnights(r, nine);
        Assert.Empty(nine.activeKnights);
        Assert.All(knights, k => Assert.Equal(0, k.Listeners));
        Assert.True(r.Until(() => nine.currentSpearIcon is not null, 2));
        // Where the last one fell, brought inside the screen (they fall at the right edge here).
        var cam = r.World.Cameras.Ui;
        var fell = cam.WorldToScreen(nine.knightDeadPosition);
        var inside = Vector2.Clamp(fell, new Vector2(bossNine.IconMargin), new Vector2(720 - bossNine.IconMargin, 1280 - bossNine.IconMargin));
        Assert.Equal(inside, cam.WorldToScreen(nine.currentSpearIcon!.Position2), new Vec2Close());
        _ = last;
    }

    [Fact]
    public void The_storm_strikes_only_with_its_eighth_blizzard_once_every_three_and_a_half_seconds()
    {
        var r = BossRig.Start(9, heroes: 3);
        foreach (var h in r.Heroes) { h.dodge = 0; h.armor = 0; h.HP = h.maxHP = 1_000_000_000; }
        var nine = Airborne(r);
        Assert.True(r.Until(() => nine.activeKnights.Count == 5, 8));
        KillKnights(r, nine);
        Assert.True(r.Until(() => nine.isCastingIce, 2));
        // Taken as the cast begins. The storms are timed from here, and the loss must be one
        // myHarm per hero although several blizzards have fallen.
        var hp = r.Heroes.Select(h => h.HP).ToArray();
        // The eighth blizzard (index 7) falls 1.4 s in.
        r.Seconds(1.3f);
        Assert.Equal(0, nine.Storms);
        r.Seconds(0.2f);
        Assert.Equal(1, nine.Storms);
        for (int i = 0; i < 3; i++) Assert.Equal(nine.myHarm, hp[i] - r.Heroes[i].HP);
        // The clock now stands at 1.5 + 3.3 = 4.8 s, just short of the second storm at 1.4 + 3.5 =
        // 4.9 s. The next 0.4 s passes it.
        r.Seconds(3.3f);
        Assert.Equal(1, nine.Storms);
        r.Seconds(0.4f);
        Assert.Equal(2, nine.Storms);
    }

    /// <summary>The last knight falls at a canvas point; its spear icon must be where a finger can tap it.</summary>
    [Theory]
    [InlineData(500, 900, 500, 900)]
    [InlineData(724, 894, 640, 894)]
    [InlineData(900, 1270, 640, 1200)]
    public void The_spear_icon_lands_on_the_screen_where_it_can_be_tapped(float x, float y, float iconX, float iconY)
    {
        var r = BossRig.Start(9);
        var nine = Airborne(r);
        Assert.True(r.Until(() => nine.activeKnights.Count == 5, 8));
        var cam = r.World.Cameras.Ui;
        var knights = nine.activeKnights.ToList();
        // All the knights share one point, so the icon's place does not depend on which of them
        // falls last.
        foreach (var k in knights) k.Node.Position = new Vector3(cam.ScreenToWorld(new Vector2(x, y)), 0);
        KillKnights(r, nine);
        Assert.True(r.Until(() => nine.currentSpearIcon is not null, 2));
        var tap = nine.currentSpearIcon!.GetComponent<BossTapTarget>()!;
        // Points are held 80 inside a 720 by 1280 screen: (900, 1270) becomes (640, 1200), while
        // (724, 894) changes only in x and (500, 900) stays as it is.
        Assert.Equal(new Vector2(iconX, iconY), tap.ScreenPoint(), new Vec2Close());
        r.Tap(tap);
        Assert.NotNull(nine.spear);
    }

    [Fact]
    public void A_storm_that_fells_the_last_hero_loses_the_battle()
    {
        var r = BossRig.Start(9, heroes: 2);
        var nine = Airborne(r);
        Assert.True(r.Until(() => nine.activeKnights.Count == 5, 8));
        KillKnights(r, nine);
        Assert.True(r.Until(() => nine.isCastingIce, 2));
        // Weakened only once the cast has begun, so that the heroes live until the storm and its
        // first strike fells them together.
        foreach (var h in r.Heroes) { h.dodge = 0; h.armor = 0; h.HP = 1; }
        Assert.True(r.Until(() => nine.Storms == 1, 4));
        Assert.Equal(0, r.LivingHeroes());
        Assert.True(r.Until(() => r.Rig.Game.isLose, 1), "every hero is dead and the battle goes on");
    }

    /// <summary>
    /// The angle is a triangle wave with a period of 4 s, moving 90 degrees a second. At 0.5 s it
    /// is -90 + 45 = -45, it peaks at 90 after 2 s, and at 3 s it has come back to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f)]
    [InlineData(0.5f, -45f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 90f)]
    [InlineData(3f, 0f)]
    [InlineData(4f, -90f)]
    public void The_spear_swings_between_minus_and_plus_ninety_degrees(float t, float angle)
        => Assert.Equal(angle, BossRules.SpearAngle(t), 3);

    /// <summary>
    /// Takes the battle from flight to a spear that can be launched: the knights die, the icon
    /// appears, and tapping it creates the spear and turns on boss skill mode. The spear still has
    /// to travel to its holder, so callers get it only once Ready holds.
    /// </summary>
    private static (bossNine Nine, Spear Spear) Swinging(BossRig r)
    {
        var nine = Airborne(r);
        Assert.True(r.Until(() => nine.activeKnights.Count == 5, 8));
        KillKnights(r, nine);
        Assert.True(r.Until(() => nine.currentSpearIcon is not null, 2));
        // Without a spear the button launches nothing and costs nothing.
        r.Manage.initBossSkill(9, nine);
        r.Manage.skillEnergy = 100;
        r.Manage.useBossSkill();
        Assert.Equal(100, r.Manage.skillEnergy);
        r.Tap(nine.currentSpearIcon!.GetComponent<BossTapTarget>()!);
        Assert.NotNull(nine.spear);
        Assert.True(r.Manage.isBossSkillMode);
        Assert.Equal(70, r.Manage.BossSkillCost);
        var sp = nine.spear!.GetComponent<Spear>()!;
        Assert.True(r.Until(() => sp.Ready, 10), "the spear never reached its holder");
        return (nine, sp);
    }

    [Fact]
    public void A_missed_spear_comes_back_to_swing_and_a_hit_brings_the_boss_down()
    {
        var r = BossRig.Start(9);
        var (nine, sp) = Swinging(r);
        // The target is the boss's "aim" child, or the boss itself without one. The miss below
        // waits until the spear is clear of it even with the wide margin of 1.5, while the hit
        // asks for the narrow 0.2, so neither launch is a close call.
        var aim = (nine.Node.Find("aim") ?? nine.Node).Position2;
        // A miss: launched while pointing away from the boss.
        Assert.True(r.Until(() => !sp.WouldHit(aim, 1.5f), 3));
        r.Manage.skillEnergy = 100;
        r.Manage.useBossSkill();
        Assert.True(sp.isFly);
        // The launch took its cost of 70 from 100.
        Assert.Equal(30, r.Manage.skillEnergy);
        // In flight the button does nothing and costs nothing.
        r.Manage.useBossSkill();
        Assert.Equal(30, r.Manage.skillEnergy);
        Assert.True(r.Until(() => !sp.isFly, 3));
        Assert.Equal(1, sp.Misses);
        // After a miss the spear is back at its start and swinging again, so the player can retry
        // with the boss still in the air.
        Assert.Equal(sp.initialPosition, sp.Node.LocalPosition);
        Assert.True(sp.isRotaton);
        Assert.True(nine.Airborne);
        // A hit: launched when it points at the boss.
        Assert.True(r.Until(() => sp.WouldHit(aim, 0.2f), 3));
        r.Manage.skillEnergy = 100;
        r.Manage.useBossSkill();
        Assert.True(r.Until(() => nine.Landings == 1, 3), "the spear missed");
        Assert.False(r.Manage.isBossSkillMode);
        // A landing is counted when the spear strikes, but the boss then needs time to come down;
        // state, tag and place are settled only after that.
        Assert.True(r.Until(() => !nine.Airborne, 4));
        Assert.Equal(monsterState.move, nine.state);
        Assert.Equal("monster", nine.Node.Tag);
        Assert.Equal(nine.landPosition, nine.Node.LocalPosition);
    }
}

public class TenthBossTests
{
    /// <summary>
    /// Brightness grows by 0.06 for each second of the curse from a base of 0.1, and stops growing
    /// at 5 s: 4 s gives 0.1 + 0.24 = 0.34, while 5 s and 9 s both give 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(1f, 0.16f)]
    [InlineData(4f, 0.34f)]
    [InlineData(5f, 0.4f)]
    [InlineData(9f, 0.4f)]
    public void A_seed_brightens_the_sun_by_how_long_the_curse_ran(float curseTime, float brightness)
        => Assert.Equal(brightness, BossRules.SeedBrightness(BossRules.CurseRate(curseTime)), 4);

    private static BossTen Night(BossRig r)
    {
        var ten = r.As<BossTen>();
        Assert.NotNull(ten.sunEffect);
        Assert.True(r.Until(() => ten.IsNight, 20), "no night");
        Assert.True(r.Manage.isBossSkillMode);
        return ten;
    }

    /// <summary>
    /// Returns the first cursed hero in list order. To get a second one, the first must have been
    /// freed, or the same hero comes back.
    /// </summary>
    private static roleControl Cursed(BossRig r, BossTen ten)
    {
        Assert.True(r.Until(() => r.Heroes.Any(h => h.isCursed), 10), "no curse");
        return r.Heroes.First(h => h.isCursed);
    }

    [Fact]
    public void At_night_hits_do_nothing_and_a_tap_frees_a_cursed_hero_into_a_seed_that_lights_the_sun()
    {
        var r = BossRig.Start(10, heroes: 3);
        var ten = Night(r);
        int hp = ten.HP;
        ten.beginTime = 0;
        Shots.Hit(ten, 1_000_000);
        Assert.Equal(hp, ten.HP);
        var hero = Cursed(r, ten);
        // The sun has faded and the night sky lies over the stage.
        Assert.True(ten.sunEffect!.spineAnimation!.Color.A < 0.2f, "the sun still shines " + ten.sunEffect.spineAnimation.Color.A + " at " + ten.sunEffect.currentBrightness);
        Assert.True(r.World.Find("bgNode")!.Find(BossTemplates.NightSkyName)!.ActiveSelf);
        // Guards against the curse shrinking its hero: one second later the scale may be at most
        // 1% smaller.
        var scale = hero.Node.LocalScale;
        r.Seconds(1);
        Assert.True(hero.Node.LocalScale.X > scale.X * 0.99f);
        var marker = new List<curseEffect>();
        hero.Node.GetComponentsInChildren(marker);
        Assert.Single(marker);
        // Read before the seed reaches the sun, as the base for the exact gain checked at the end.
        float lit = ten.sunEffect!.currentBrightness;
        r.Tap(marker[0].Node.GetComponent<BossTapTarget>()!);
        Assert.False(hero.isCursed);
        var seeds = new List<CurseBall>();
        // The list is refilled on each poll, and the seed counts only once it is parked, that is,
        // when it can be tapped.
        Assert.True(r.Until(() => { seeds.Clear(); r.World.Find(BossNames.CurseBallTemp)!.GetComponentsInChildren(seeds); return seeds.Count == 1 && seeds[0].Parked; }, 5), "no seed parked");
        // Kept before the tap, because the seed is destroyed when it has done its work.
        float rate = seeds[0].growthRate;
        Assert.InRange(rate, 0.15f, 0.35f);
        r.Tap(seeds[0].Node.GetComponent<BossTapTarget>()!);
        Assert.True(r.Until(() => !Node.Alive(seeds[0].Node), 3));
        Assert.Equal(lit + BossRules.SeedBrightness(rate), ten.sunEffect.currentBrightness, 3);
    }

    [Fact]
    public void An_unlifted_curse_bursts_its_hero_after_five_seconds()
    {
        var r = BossRig.Start(10, heroes: 2);
        var ten = Night(r);
        var hero = Cursed(r, ten);
        hero.dodge = 0;
        // The rig's heroes outlast the wave's blows (as strong as the stage's tables make them): only
        // the burst, ten times the hero's hit points, can end this one.
        Assert.True(r.Until(() => !hero.isLive(), 5.2f));
        Assert.False(hero.isCursed);
    }

    [Fact]
    public void The_night_ends_at_full_brightness_and_dawn_clears_curses_and_seeds()
    {
        var r = BossRig.Start(10, heroes: 3);
        var ten = Night(r);
        var hero = Cursed(r, ten);
        var marker = new List<curseEffect>();
        hero.Node.GetComponentsInChildren(marker);
        r.Tap(marker[0].Node.GetComponent<BossTapTarget>()!);
        // The first hero is free and has left a seed, so this is another curse, and dawn has both
        // a curse and a seed to clear.
        var other = Cursed(r, ten);
        // A seed arriving at 0.95 still ends the night (clamped at 1).
        ten.sunEffect!.currentBrightness = 0.95f;
        // 0.95 + 0.1 would be 1.05. The sum is held at exactly 1, the brightness that ends the
        // night.
        ten.sunEffect.AddBrightness(0.1f);
        Assert.Equal(1f, ten.sunEffect.currentBrightness);
        // The boss reacts to the full sun while the world runs, not inside AddBrightness, so some
        // steps are needed.
        r.Seconds(0.1f);
        Assert.False(ten.IsNight);
        Assert.Equal(1, ten.Dawns);
        Assert.False(ten.sunEffect.IsCursed);
        Assert.False(other.isCursed);
        Assert.Equal(0, r.World.Find(BossNames.CurseBallTemp)!.ChildCount);
        Assert.False(r.Manage.isBossSkillMode);
        Assert.False(r.Manage.bossCover!.ActiveSelf);
        int hp = ten.HP;
        // The same kind of hit that does nothing at night counts again after dawn.
        Shots.Hit(ten, 1000);
        Assert.True(ten.HP < hp);
        // No ball comes after dawn.
        r.Seconds(6);
        Assert.DoesNotContain(r.Heroes, h => h.isCursed);
    }

    [Fact]
    public void A_cast_under_way_at_dawn_throws_no_ball_and_leaves_the_boss_walking()
    {
        var r = BossRig.Start(10, heroes: 2);
        var ten = Night(r);
        ten.StartRoutine(ten.CastCurseSkill(r.Heroes[0]));
        // Called before the world steps again, so dawn finds the cast started but its ball not yet
        // thrown.
        ten.sunEffect!.AddBrightness(1);
        r.Seconds(2);
        Assert.False(ten.IsNight);
        var balls = new List<CurseBall>();
        r.World.Find(BossNames.BossEffect)!.GetComponentsInChildren(balls, true);
        Assert.Empty(balls);
        Assert.False(r.Heroes[0].isCursed);
        Assert.NotEqual(monsterState.stop, ten.state);
    }

    [Fact]
    public void Lifting_a_curse_leaves_the_heroes_own_timed_buffs_to_run_out()
    {
        var r = BossRig.Start(10, heroes: 2);
        var ten = Night(r);
        var hero = Cursed(r, ten);
        // The hero's harm before the buff, to which it must return.
        int harm = hero.harm;
        hero.addRoleBattleData(1, 50, 0, 2, false);
        Assert.NotEqual(harm, hero.harm);
        // The curse is lifted while the buff still runs. Ending the buff's timer along with it
        // would leave the raised harm in place for good.
        hero.RemoveCurse(true);
        r.Seconds(2.2f);
        Assert.Equal(harm, hero.harm);
    }

    [Fact]
    public void A_ball_reaching_a_dead_hero_is_gone_and_a_second_ball_on_a_cursed_hero_does_nothing()
    {
        var r = BossRig.Start(10, heroes: 2);
        var ten = Night(r);
        var hero = Cursed(r, ten);
        var ball = r.World.Templates.Instantiate(BossTemplates.CurseBall, r.World.Find(BossNames.BossEffect))!.GetComponent<CurseBall>()!;
        // ApplyCurse reports false for a hero who is already cursed, so a second ball cannot
        // restart or double the curse.
        Assert.False(hero.ApplyCurse(ball));
        var other = r.Heroes.First(h => h != hero);
        other.HP = 0;
        // Both hit points and state are set by hand, so the hero is dead without going through a
        // death in battle.
        other.state = roleState.dead;
        ball.Node.Position = other.Node.Position;
        // The ball already lies on its target, so it arrives at once and has to remove itself
        // without cursing the dead hero.
        ball.InitializeCurseBall(other, ten.sunEffect);
        r.Seconds(1);
        Assert.False(Node.Alive(ball.Node));
        Assert.False(other.isCursed);
    }
}

public class LateBossRevivalTests
{
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_revival_mid_mechanic_leaves_no_boss_state_behind(int n)
    {
        var r = BossRig.Start(n, heroes: 3);
        // Taken before the seventh boss shuffles anyone, so it holds the places that the revival
        // must restore.
        var before = r.Heroes.Select(h => Round(h.Node.Position)).ToList();
        var b = r.Boss;
        // Picks for each boss a point where it has things out that could be left behind: dragons,
        // artifacts, knights or a curse.
        Func<bool> moment = b switch
        {
            bossSeven s => () => s.activeDragons.Count > 1,
            bossEight e => () => e.currentArtifacts.Count > 0,
            bossNine k => () => k.activeKnights.Count > 2,
            _ => () => r.Heroes.Any(h => h.isCursed),
        };
        // The eighth boss opens its circle only when wounded, so it is brought to 60% once it
        // moves or attacks.
        if (b is bossEight eight) { Assert.True(r.Until(() => eight.state == monsterState.attack || eight.state == monsterState.move, 5)); eight.HP = (int)(eight.maxHP * 0.6f); }
        // The heroes are shuffled by hand, as the gale's own shuffle would come only at its end,
        // after the moment tested here.
        if (b is bossSeven seven) { Assert.True(r.Until(() => seven.isSkillActive, 17)); seven.ScramblePositions(); }
        Assert.True(r.Until(moment, 40), "the mechanic never came");
        var knights = b is bossNine nn ? nn.activeKnights.ToList() : new();
        r.Manage.reliveGame();
        r.Seconds(1.2f);
        var m = r.Manage;
        Assert.False(m.isBossSkillMode);
        Assert.False(m.bossCover!.ActiveSelf);
        Assert.False(m.specillSkillNode!.ActiveSelf);
        Assert.False(m.specillFrame!.ActiveSelf);
        Assert.Null(r.Rig.Spawner.bigBoss);
        Assert.DoesNotContain(r.Heroes, h => h.isCursed);
        Assert.Equal(before, r.Heroes.Select(h => Round(h.Node.Position)).ToList());
        foreach (var name in new[] { BossNames.BigEffect, BossNames.BossEffect, BossNames.CurseBallTemp })
            Assert.Equal(0, r.World.Find(name)!.ChildCount);
        Assert.All(knights, k => Assert.Equal(0, k.Listeners));
        // A missing background or night sky counts as switched off, so the check also holds for
        // bosses that bring no night.
        Assert.False(r.World.Find("bgNode")?.Find(BossTemplates.NightSkyName)?.ActiveSelf ?? false);
    }
}

/// <summary>
/// Compares screen points within 0.02, to allow for the trip between world and screen. Points that
/// count as equal need equal hash codes, and a tolerance offers no better one, so the hash is
/// constant.
/// </summary>
internal sealed class Vec2Close : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.02f;
    public int GetHashCode(Vector2 v) => 0;
}

/// <summary>A hit as the heroes' shots and skills deliver it.</summary>
internal static class Shots
{
    public static void Hit(monsterControl m, int harm) => m.damaged(harm, 0, 1, false, new HitEffects(new(), new(), new(), new()));
}
