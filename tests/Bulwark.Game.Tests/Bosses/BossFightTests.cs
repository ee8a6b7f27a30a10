/*
 * Plays the scripted fights of the first six bosses through BossRig, which starts a shipped boss
 * wave with very sturdy heroes and closes the introduction. Each test waits for a boss state,
 * answers it through the special button, a tap target or a direct hit, then checks what changed.
 * Time passes only through Seconds, Until and taps, so the limits given to Until are upper bounds
 * and not expected moments. BossLookTests adds a size check on what ten bosses draw at their key
 * moment.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Bosses;

namespace Bulwark.Game.Tests.Bosses;

public class BossFightTests
{
    private static void Energy(BossRig r, int e)
    {
        r.Manage.skillEnergy = e;
        r.Manage.intSkillShow();
    }

    /// <summary>
    /// Presses the button by a tap at its screen point, so input and hit testing take part. The
    /// button must have slid into place first, which is why callers wait about a second after the
    /// slot opens.
    /// </summary>
    private static void PressSpecial(BossRig r)
    {
        var b = r.World.Find(BossScene.SpecialButton)!;
        r.Tap(Ui.ScreenPoint(b));
    }

    // ---------------------------------------------------------------- first boss

    [Fact]
    public void The_first_boss_rages_after_its_first_attack_and_a_kick_throws_it_back_calm()
    {
        var r = BossRig.Start(1);
        var one = r.As<bossOne>();
        Assert.True(r.Until(() => one.state == monsterState.attack, 10));
        // Taken before the rage as the base for two checks: 1.5 times this, cut to an int, while
        // enraged, and exactly this again after the kick.
        int harm = one.myHarm;
        Assert.True(r.Until(() => one.isCrazy, 5.2f));
        Assert.Equal((int)(1.5f * harm), one.myHarm);
        Assert.True(r.Manage.bossCover!.ActiveSelf);
        r.Seconds(1.1f);
        Assert.True(r.Manage.isBossSkillMode);
        var from = one.Node.LocalPosition;
        Energy(r, 40);
        PressSpecial(r);
        // The kick costs 30, so 40 leaves 10; 11 allows for a point that refills during the tap's
        // frames.
        Assert.InRange(r.Manage.skillEnergy, 10, 11);
        Assert.True(r.Until(() => !one.IsFlying, 2));
        // The throw is measured from the place noted just before the tap, and it ends 400 to the
        // right of it.
        Assert.Equal(from.X + 400, one.Node.LocalPosition.X, 0);
        Assert.False(one.isCrazy);
        Assert.Equal(harm, one.myHarm);
        Assert.Equal(monsterState.move, one.state);
        Assert.True(r.World.FindComponent<cameraShake>("Main Camera")!.isShaking);
        Assert.False(r.Manage.bossCover.ActiveSelf);
        // Calm for its interval, then enraged again; the slot only switches, it is not added twice.
        Assert.True(r.Until(() => one.isCrazy, 16));
        Assert.Equal(4, r.Manage.useSkillCost.Count);
    }

    [Fact]
    public void An_unkicked_first_boss_stays_enraged_without_a_second_countdown()
    {
        var r = BossRig.Start(1);
        var one = r.As<bossOne>();
        Assert.True(r.Until(() => one.isCrazy, 15));
        int harm = one.myHarm;
        // Longer than the 16 seconds within which a calmed boss rages again, so a countdown
        // running during the rage would show up as a changed crazyTime or as harm raised a second
        // time.
        r.Seconds(20);
        Assert.True(one.isCrazy);
        Assert.Equal(harm, one.myHarm);
        Assert.Equal(one.crazyInterval, one.crazyTime);
    }

    // ---------------------------------------------------------------- second boss

    [Fact]
    public void The_second_boss_holds_its_shield_until_the_third_soldier_falls()
    {
        var r = BossRig.Start(2);
        var two = r.As<bossTwo>();
        // The soldiers' pools are ready before the first is called, as a wave's are.
        Assert.Contains("soldier", r.Rig.Spawner.poolName);
        Assert.Contains("hit_claw", r.Rig.Game.poolName);
        Assert.True(r.Until(() => two.isShieldActive, 3));
        var soldiers = new List<monsterControl>();
        for (int i = 0; i < r.Rig.Monsters.ChildCount; i++)
            if (r.Rig.Monsters.GetChild(i).GetComponent<monsterControl>() is { monsterInfo.id: bossTwo.SoldierRecord } s) soldiers.Add(s);
        Assert.Equal(3, soldiers.Count);
        int hp = two.HP;
        two.beginTime = 0;
        // The same hit of 1000 is repeated once the soldiers are dead. Only the shield differs
        // between the two, so it must be what kept HP unchanged here.
        two.damaged(1000, 0, 1, false, new(), new(), new(), new());
        Assert.Equal(hp, two.HP);
        // The shield is checked before each kill, so it must outlast the first and second deaths
        // and fall with the third.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(two.isShieldActive);
            soldiers[i].beginTime = 0;
            soldiers[i].damaged(int.MaxValue / 2, 0, 1, false, new(), new(), new(), new());
        }
        Assert.False(two.isShieldActive);
        two.damaged(1000, 0, 1, false, new(), new(), new(), new());
        Assert.True(two.HP < hp);
    }

    [Fact]
    public void The_shielded_second_boss_shoots_faster_every_three_seconds_up_to_three_times_the_speed()
    {
        var r = BossRig.Start(2);
        var two = r.As<bossTwo>();
        Assert.True(r.Until(() => two.isAttack, 10));
        // Covers ten steps of three seconds, enough to reach the cap of 3. The animation's time
        // scale must follow the attack speed, or shots and movement would drift apart.
        r.Seconds(31);
        Assert.Equal(3f, two.attackSpeed, 3);
        Assert.Equal(3f, two.myAnimation.TimeScale, 3);
    }

    // ---------------------------------------------------------------- third boss

    private static bossThree WindUp(BossRig r)
    {
        // Brings the boss to its wind-up, where it stands still with slider and aim effect
        // showing. Both cast tests start from here, one breaking the cast and the other letting it
        // run out.
        var three = r.As<bossThree>();
        Assert.True(r.Until(() => three.isPrepareSkill, 15), "no wind-up");
        Assert.Equal(monsterState.stop, three.state);
        Assert.True(three.sliderCanvas!.ActiveSelf);
        Assert.True(three.aimEffect!.ActiveSelf);
        return three;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_winding_third_boss_breaks_its_cast(bool breakEffect)
    {
        var r = BossRig.Start(3);
        var three = r.As<bossThree>();
        // Without a break effect the boss still returns to walking.
        if (!breakEffect) three.breakEffect = "";
        // Outside its wind-up a touch does nothing.
        three.touchAndBreak();
        Assert.Equal(0, three.Breaks);
        WindUp(r);
        // Compared again after the break, to show that an interrupted cast costs no hero any HP.
        int[] hp = r.Heroes.Select(h => h.HP).ToArray();
        r.Tap(three.aimEffect!.GetComponent<BossTapTarget>()!);
        Assert.Equal(1, three.Breaks);
        Assert.False(three.isPrepareSkill);
        Assert.False(three.sliderCanvas!.ActiveSelf);
        Assert.True(r.Until(() => three.state != monsterState.stop, 1.5f));
        Assert.False(three.isSkill);
        Assert.Equal(hp, r.Heroes.Select(h => h.HP).ToArray());
    }

    [Fact]
    public void An_unbroken_cast_strikes_every_living_hero_for_ten_times_the_boss_damage()
    {
        var r = BossRig.Start(3, heroes: 4);
        var three = WindUp(r);
        // With dodge and armour at zero the strike lands in full, and with HP equal to maxHP the
        // difference afterwards is exactly the damage taken. The pool must stay larger than ten
        // times myHarm for that to hold.
        foreach (var h in r.Heroes) { h.dodge = 0; h.armor = 0; h.HP = h.maxHP = 1_000_000; }
        Assert.True(r.Until(() => three.isSkill, 3));
        Assert.True(r.Until(() => !three.isSkill, 3));
        foreach (var h in r.Heroes) Assert.Equal(10 * three.myHarm, h.maxHP - h.HP);
    }

    // ---------------------------------------------------------------- fourth boss

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    public void The_fourth_boss_freezes_up_to_three_living_heroes(int heroes, int frozen)
    {
        var r = BossRig.Start(4, heroes: Math.Max(heroes, 1));
        // The rig always starts with at least one hero, so the zero case kills that hero by
        // setting its state and reporting the death to the game. The boss then finds nobody to
        // freeze and must return 0.
        if (heroes == 0) foreach (var h in r.Heroes) { h.state = roleState.dead; r.Rig.Game.setDeadForRole(h.listId, false); }
        // Called directly, without waiting for the boss's own timer. The result is the smaller of
        // living heroes and three, so five heroes give 3.
        Assert.Equal(frozen, r.As<bossFour>().FreezeHeroes());
        Assert.Equal(frozen, r.Heroes.Count(h => h.state == roleState.frozen));
    }

    [Fact]
    public void Ice_blocks_come_at_twenty_seconds_and_a_tap_frees_the_hero_even_after_the_boss_died()
    {
        var r = BossRig.Start(4, heroes: 2);
        var four = r.As<bossFour>();
        // Stops half a second short of the twenty-second mark to show that nobody is frozen early;
        // the next wait then allows two seconds for the freeze to arrive.
        r.Seconds(19.5f);
        Assert.DoesNotContain(r.Heroes, h => h.state == roleState.frozen);
        Assert.True(r.Until(() => r.Heroes.All(h => h.state == roleState.frozen), 2));
        var blocks = new List<FreezeEffect>();
        r.Rig.Board.roleNode.GetComponentsInChildren(blocks);
        Assert.Equal(2, blocks.Count);
        Assert.True(r.Until(() => !four.isCastingFreeze, 3));
        // The cast is already over here, so heroes still frozen after five more seconds show that
        // the ice does not end with it.
        r.Seconds(5);
        Assert.All(r.Heroes, h => Assert.Equal(roleState.frozen, h.state));
        r.Kill();
        r.Tap(blocks[0].Node.GetComponent<BossTapTarget>()!);
        // One of two stays frozen: the tap frees only its own hero, and the boss's death frees
        // none by itself.
        Assert.Equal(1, r.Heroes.Count(h => h.state == roleState.frozen));
    }

    // ---------------------------------------------------------------- fifth boss

    private static bossFive Cast(BossRig r)
    {
        // Waits for the night armour, the sign that the cast took hold. At that point there must
        // be a book to tap and one weakness effect for each hero.
        var five = r.As<bossFive>();
        Assert.True(r.Until(() => five.armor == bossFive.NightArmour, 27), "no night");
        Assert.NotNull(five.currentBook);
        Assert.Equal(r.Heroes.Count, five.weaknessEffects.Count);
        return five;
    }

    [Fact]
    public void The_book_and_the_slot_break_the_fifth_boss_armour()
    {
        var r = BossRig.Start(5);
        var five = Cast(r);
        r.Seconds(1.5f);
        // The book has to be tapped first: it opens the slot for boss 5, and only then can the
        // special button break the armour.
        r.Tap(five.currentBook!.GetComponent<BossTapTarget>()!);
        Assert.Null(five.currentBook);
        Assert.Equal(5, r.Manage.bossSkillId);
        r.Seconds(1.1f);
        // This slot costs 50 and answers only to more than that, so 51 is the least that works and
        // leaves 1.
        Energy(r, 51);
        PressSpecial(r);
        // Energy keeps filling while the tap goes in.
        Assert.InRange(r.Manage.skillEnergy, 1, 2);
        Assert.True(r.Until(() => !five.isSkillActive, 1));
        Assert.Equal(five.originalArmor, five.armor);
        Assert.Empty(five.weaknessEffects);
        // The timer has been set again for the next cast, with the range leaving room for the time
        // spent waiting above.
        Assert.InRange(five.skillTimer, 9.9f, 15f);
    }

    [Theory]
    [InlineData(true, 1100)]
    [InlineData(false, 1100)]
    public void Armoured_hits_on_the_fifth_boss_deal_one_eleventh(bool armoured, int harm)
    {
        var r = BossRig.Start(5);
        var five = r.As<bossFive>();
        five.beginTime = 0;
        if (armoured) five.armor = bossFive.NightArmour;
        int hp = five.HP;
        five.damaged(harm, 0, 1, true, new(), new(), new(), new());
        // Damage is harm * (1 - a / (a + 1000)), cut to an int. An armour of 500 lets two thirds
        // through, so 1100 gives 733. One eleventh of 1100 would be 100, but the float factor
        // falls just below it and the cut makes 99.
        float a = five.armor;
        Assert.Equal((int)(harm * (1 - a / (a + 1000))), hp - five.HP);
        Assert.Equal(armoured ? 99 : 733, hp - five.HP);
    }

    [Fact]
    public void Unanswered_the_night_armour_stays_and_no_second_cast_comes()
    {
        var r = BossRig.Start(5);
        var five = Cast(r);
        // More than twice the 27 seconds allowed for the first cast. The weakness count still
        // equals the number of heroes, so no second set was laid over the first.
        r.Seconds(60);
        Assert.Equal(bossFive.NightArmour, five.armor);
        Assert.True(five.isSkillActive);
        Assert.Equal(r.Heroes.Count, five.weaknessEffects.Count);
    }

    // ---------------------------------------------------------------- sixth boss

    // Shots and skills hit through the HitEffects form, older callers through the four lists: both meet the shield.
    [Theory]
    [InlineData(100, 300, 200, false)]
    [InlineData(500, 300, 0, false)]
    [InlineData(100, 300, 200, true)]
    [InlineData(500, 300, 0, true)]
    public void The_fire_shield_absorbs_hits_and_passes_the_excess_on(float shield, int harm, int through, bool asShot)
    {
        var r = BossRig.Start(6);
        var six = r.As<boxSix>();
        Assert.True(r.Until(() => six.isShieldActive, 12.5f));
        six.beginTime = 0;
        // Set after the shield has risen, to give it a known strength. A hit of 300 on 100 breaks
        // it and passes 200 on; on 500 it is swallowed whole and the shield stays up.
        six.shieldHP = shield;
        int hp = six.HP;
        if (asShot) six.damaged(harm, 0, 1, false, new Bulwark.Game.Battle.Rules.HitEffects(new(), new(), new(), new()));
        else six.damaged(harm, 0, 1, false, new(), new(), new(), new());
        Assert.Equal(through, hp - six.HP);
        Assert.Equal(through == 0, six.isShieldActive);
    }

    [Fact]
    public void Summons_stop_at_fifty_on_the_field_but_their_countdown_keeps_running()
    {
        var r = BossRig.Start(6);
        var six = r.As<boxSix>();
        Assert.True(r.Until(() => six.isShieldActive, 12.5f));
        // Makes the shield practically unbreakable, so that the heroes' shots cannot end the
        // summoning phase during the test.
        six.shieldHP = 1e9f;
        r.Seconds(2.05f);
        int summoned = six.Summoned;
        Assert.True(summoned >= 1);
        // Plain nodes count towards the cap, since it goes by the children of the monsters node.
        // They fill the field without bringing in more fighters.
        var fillers = new List<Node>();
        while (r.Rig.Monsters.ChildCount < boxSix.SummonCap) fillers.Add(r.World.CreateNode("filler", r.Rig.Monsters));
        r.Seconds(3);
        Assert.Equal(summoned, six.Summoned);
        // Detaching first lowers the child count at once, whatever moment the destruction itself
        // takes effect.
        foreach (var f in fillers) { f.SetParent(null); r.World.Destroy(f); }
        // The next summon must fall within this short wait because the countdown ran on through
        // the three blocked seconds. Exactly one more also shows that blocked summons are not made
        // up for.
        r.Seconds(1.05f);
        Assert.Equal(summoned + 1, six.Summoned);
    }

    // ---------------------------------------------------------------- every boss

    /// <summary>A boss killed the moment its scripted skill starts stays dead: nothing its routines do later raises it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_dead_boss_stays_dead(int n)
    {
        var r = BossRig.Start(n);
        var b = r.Boss;
        // Picks the sign that each boss's skill has begun. Bosses 2 and 6 have no flag read here,
        // so their stopped state serves instead.
        Func<bool> skill = n switch
        {
            1 => () => ((bossOne)b).isCrazy,
            2 => () => b.state == monsterState.stop,
            3 => () => ((bossThree)b).isPrepareSkill,
            4 => () => ((bossFour)b).isCastingFreeze,
            5 => () => ((bossFive)b).isSkillActive,
            _ => () => b.state == monsterState.stop,
        };
        Assert.True(r.Until(skill, 30), "the skill never started");
        // The first boss is also kicked, so that it dies with the kick under way and the throw's
        // routine must not move or revive it.
        if (n == 1)
        {
            Energy(r, 40);
            r.Seconds(1.1f);
            r.Manage.useBossSkill();
        }
        r.Kill();
        // Noted right after the kill; any routine that still moved the body during the next 25
        // seconds would change it.
        var at = b.Node.Position;
        r.Seconds(25);
        Assert.Equal(monsterState.dead, b.state);
        Assert.Equal(0, b.HP);
        Assert.Equal(at, b.Node.Position);
        Assert.False(r.Manage.bossCover!.ActiveSelf);
        Assert.Null(r.Manage.boss);
        Assert.False(r.Manage.isBossSkillMode);
        Assert.Null(r.Rig.Boss.boss);
    }
}

public class BossLookTests
{
    /// <summary>Whatever a boss puts on heroes or the field at its mechanic's moment stays a readable size, never a screen-filling blot.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Boss_objects_and_effects_stay_smaller_than_the_screen(int n)
    {
        var r = BossRig.Start(n, heroes: 4);
        var b = r.Boss;
        // This boss is brought to its artifacts by cutting its HP to 60 percent of the maximum,
        // after a second in which it settles into the fight.
        if (b is bossEight e8) { r.Seconds(1); e8.HP = (int)(e8.maxHP * 0.6f); }
        Func<bool> moment = b switch
        {
            bossOne one => () => one.isCrazy,
            bossTwo two => () => two.isShieldActive,
            bossThree three => () => three.isPrepareSkill,
            bossFour four => () => four.frozenRoles.Count > 0,
            bossFive five => () => five.currentBook is not null,
            bossSeven seven => () => seven.activeDragons.Count == bossSeven.Dragons,
            bossEight eight => () => eight.currentArtifacts.Count > 0,
            bossNine nine => () => nine.activeKnights.Count > 0,
            BossTen ten => () => r.Heroes.Any(h => h.isCursed),
            _ => () => ((boxSix)b).isShieldActive,
        };
        Assert.True(r.Until(moment, 45), "the mechanic never came");
        // Gives the effects time to appear and grow, so they are not measured in their first
        // frame.
        r.Seconds(0.8f);
        // Build fills the draw list for the current state of the world, so it must run before the
        // loop reads any bounds.
        r.World.Draw.Build();
        var field = r.World.Find("battleField")!;
        var roles = r.Rig.Board.roleNode;
        for (int i = 0; i < r.World.Draw.Count; i++)
        {
            var it = r.World.Draw[i];
            // Only things below the battlefield or the unit node are measured. Items without an
            // owner and those drawn elsewhere, such as interface panels, may be larger.
            if (it.Owner is null || !(it.Owner.IsChildOf(field) || it.Owner.IsChildOf(roles))) continue;
            Assert.True(it.Bounds.W < 720 && it.Bounds.H < 720, it.Owner.PathName + " is drawn " + it.Bounds.W + " x " + it.Bounds.H);
        }
    }
}
