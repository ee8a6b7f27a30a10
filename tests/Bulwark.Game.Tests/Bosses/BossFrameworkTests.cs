/*
 * Checks what the boss fights share: the introduction with its flying letters, the camera shake,
 * the special skill slot and the return to a boss wave after the game was closed. Introduction
 * tests start BossRig with close set to false and drive the boss controller themselves, since the
 * fighting boss appears only once the introduction is closed. Slot tests open the slot with
 * bossCrazy or initBossSkill and then use manage directly. The last test carries saved preferences
 * from one BattleRig into a second.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Bosses;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Bosses;

public class BossFrameworkTests
{
    [Fact]
    public void The_introduction_spells_its_hint_on_time_and_closes_only_once_it_is_all_shown()
    {
        // With close set to false the rig returns before any boss is spawned: its Boss is null and
        // its Heroes list is empty, so this test works through r.Rig.Boss instead.
        var r = BossRig.Start(1, close: false);
        var bc = r.Rig.Boss;
        var m = r.Manage;
        Assert.True(bc.IsShowing);
        Assert.False(m.isSkillBegin);
        Assert.False(m.skillButtonNode!.ActiveSelf);
        Assert.False(r.Rig.Data.isInGame);
        // The copy on the cover stays inert.
        Assert.False(bc.BossCopy!.GetComponent<monsterControl>()!.isInGame);
        Assert.Equal("用技能,击飞它!", bc.tips);
        int letters = bc.tips.Length;
        // The appearance lasts its 1 s clip; letter n leaves 0.3 (n + 1) s after it.
        r.Seconds(1.0f + 0.3f - 0.05f);
        // The first letter leaves at 1.3 s and the second at 1.6 s. The clock is read at 1.25,
        // 1.35 and 1.65 s, which gives 0, 1 and 2 letters.
        Assert.Equal(0, bc.LettersStarted);
        r.Seconds(0.1f);
        Assert.Equal(1, bc.LettersStarted);
        r.Seconds(0.3f);
        Assert.Equal(2, bc.LettersStarted);
        float closable = 1.0f + BossRules.ClosableAfter(letters);
        r.Rig.Until(() => r.World.Time.TimeD >= closable - 0.1, 10);
        Assert.Equal(letters, bc.LettersStarted);
        // Every letter has started, but the last is not yet in place, so this call must be ignored
        // and no boss may come.
        bc.closeBossAppear();
        Assert.Null(r.Rig.Spawner.bigBoss);
        Assert.True(r.Rig.Until(() => bc.canClose, 0.3f));
        // A double tap brings one boss.
        bc.closeBossAppear();
        bc.closeBossAppear();
        r.World.Step();
        Assert.NotNull(r.Rig.Spawner.bigBoss);
        Assert.Equal(1, CountBosses(r));
        Assert.False(bc.IsShowing);
        Assert.False(bc.canClose);
        Assert.True(r.Rig.Data.isInGame);
        Assert.True(m.isSkillBegin);
        Assert.True(m.skillButtonNode.ActiveSelf);
        Assert.Equal(0, bc.tipsNode!.ChildCount);
        Assert.Equal(new Vector3(0, 1300, 0), bc.bossName!.Node.LocalPosition);
    }

    /// <summary>
    /// Counts the nodes on the field, because bigBoss holds a single reference and would look the
    /// same if a double tap had spawned two.
    /// </summary>
    private static int CountBosses(BossRig r)
    {
        int n = 0;
        for (int i = 0; i < r.Rig.Monsters.ChildCount; i++) if (r.Rig.Monsters.GetChild(i).GetComponent<monsterControl>() is { isSuperBoss: true }) n++;
        return n;
    }

    [Fact]
    public void A_new_introduction_starts_closed_whatever_the_last_one_left()
    {
        var r = BossRig.Start(2, close: false);
        var bc = r.Rig.Boss;
        // Leaves canClose true from the first introduction. If the second one did not reset it,
        // the close that follows at once would succeed and bring the boss early.
        Assert.True(r.Until(() => bc.canClose, 15));
        bc.initBossAppear(r.Rig.Data.getMonsterInfo(42));
        bc.closeBossAppear();
        Assert.True(bc.IsShowing);
        Assert.Null(r.Rig.Spawner.bigBoss);
    }

    /// <summary>
    /// The place is x = -100 + 40 * n, so letter 8 lands at -100 + 320 = 220.
    /// </summary>
    [Theory]
    [InlineData(0, -100)]
    [InlineData(1, -60)]
    [InlineData(8, 220)]
    public void Letters_land_forty_apart_from_minus_one_hundred(int n, float x)
    {
        Assert.Equal(new Vector2(x, 0), BossRules.LetterPlace(n));
        // Each flight arcs up to local y 100 between door and place at the same height.
        float d = BossRules.FlightTime(n);
        var start = new Vector2(-300, 0);
        float a = BossRules.ArcHeight(start, BossRules.LetterPlace(n), d, 100);
        // Start and place share the same height, so the top of the arc is reached at half the
        // flight time.
        Assert.Equal(100, BossRules.ArcPoint(start, BossRules.LetterPlace(n), d, d / 2, a).Y, 3);
    }

    /// <summary>
    /// A file name that belongs to no boss gets no sound, full volume and the default hint, so the
    /// introduction still has something to spell.
    /// </summary>
    [Theory]
    [InlineData("boss1", "bossOneAppear", 1f)]
    [InlineData("boss5", "bossFiveAppear", 0.6f)]
    [InlineData("boss6", "bossSixAppear", 1f)]
    [InlineData("slime", null, 1f)]
    public void Each_boss_has_its_hint_and_appearance_sound(string file, string? sound, float volume)
    {
        var i = BossRules.IntroFor(file);
        Assert.Equal(sound, i.Sound);
        Assert.Equal(volume, i.Volume);
        if (sound is null) Assert.Equal(BossRules.DefaultTips, i.Tips);
    }

    [Fact]
    public void After_a_shake_the_camera_and_the_field_are_exactly_where_they_were()
    {
        var r = BossRig.Start(1);
        var shake = r.World.FindComponent<cameraShake>("Main Camera")!;
        var field = shake.uiElement!;
        var before = field.LocalPosition;
        var cam = r.World.Cameras.Main.Position;
        shake.TriggerShake();
        r.World.Step();
        Assert.True(shake.isShaking);
        // Triggered again in mid-shake, when the field may already be displaced. That position
        // must not be taken for the resting place, or the field would end up shifted.
        shake.TriggerShake();
        r.Seconds(0.2f);
        Assert.NotEqual(before, field.LocalPosition);
        // By now 0.8 s have passed since the second trigger, and the shake must have ended. The
        // comparison is exact, so no small remainder may build up over repeated shakes.
        r.Seconds(0.6f);
        Assert.False(shake.isShaking);
        Assert.Equal(before, field.LocalPosition);
        Assert.Equal(cam, r.World.Cameras.Main.Position);
    }
}

public class BossSlotTests
{
    /// <summary>
    /// Boss 4 shares boss 1's icon but costs 10 instead of 30, so icon and cost have to be looked
    /// up separately.
    /// </summary>
    [Theory]
    [InlineData(1, "icon/useSkill/12", 30)]
    [InlineData(5, "icon/useSkill/14", 50)]
    [InlineData(9, "icon/useSkill/6", 70)]
    [InlineData(4, "icon/useSkill/12", 10)]
    public void Icons_and_costs_by_boss(int id, string icon, int cost)
    {
        Assert.Equal(icon, BossRules.SkillIcon(id));
        Assert.Equal(cost, BossRules.SkillCost(id));
    }

    /// <summary>The slot answers with energy strictly above its cost, and never for a dead boss.</summary>
    [Theory]
    [InlineData(30, false, false)]
    [InlineData(31, false, true)]
    [InlineData(80, true, false)]
    public void The_kick_costs_energy_above_its_price_and_a_dead_boss_is_not_charged(int energy, bool dead, bool kicks)
    {
        var r = BossRig.Start(1);
        var one = r.As<bossOne>();
        one.bossCrazy();
        var m = r.Manage;
        Assert.True(m.isBossSkillMode);
        Assert.Equal(30, m.BossSkillCost);
        // Killed only after the slot was opened and its cost read, so the refusal comes from the
        // boss's death and not from a slot that was never set up.
        if (dead) r.Kill();
        m.skillEnergy = energy;
        m.intSkillShow();
        m.useBossSkill();
        // An energy of 30 only equals the cost and is left alone, 31 pays and leaves 1, and 80
        // stays 80 because the boss is dead.
        Assert.Equal(kicks ? energy - 30 : energy, m.skillEnergy);
        Assert.Equal(kicks, one.IsFlying);
    }

    [Fact]
    public void Each_boss_window_charges_its_own_cost()
    {
        var r = BossRig.Start(1);
        var m = r.Manage;
        m.initBossSkill(1, r.Boss);
        m.initBossSkill(5, r.Boss);
        // The boss skill's cost takes one place in this list. Opening a second window must
        // overwrite it, so the count stays at four while the cost becomes 50.
        Assert.Equal(4, m.useSkillCost.Count);
        Assert.Equal(50, m.BossSkillCost);
    }

    [Fact]
    public void The_special_button_slides_in_and_the_bar_slides_back_when_the_window_closes()
    {
        var r = BossRig.Start(1);
        var m = r.Manage;
        m.initBossSkill(1, r.Boss);
        m.switchSkill();
        Assert.False(m.skillDescButtonNode!.ActiveSelf);
        // Just long enough for the slide to finish, since the positions are compared exactly with
        // their end points.
        r.Seconds(1.05f);
        Assert.Equal(m.skillNodeHidden, m.skillNode!.LocalPosition.XY());
        Assert.Equal(m.specialShown, m.specillSkillNode!.LocalPosition.XY());
        Assert.True(m.specillSkillNode.ActiveSelf);
        m.switchSkill();
        r.Seconds(1.05f);
        Assert.True(m.skillDescButtonNode.ActiveSelf);
        Assert.Equal(m.skillNodeShown, m.skillNode.LocalPosition.XY());
        Assert.False(m.specillSkillNode.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_revival_mid_boss_leaves_no_boss_state_behind(bool frame)
    {
        var r = BossRig.Start(4, heroes: 4);
        var four = r.As<bossFour>();
        // Sets up the leftovers by hand: three of four heroes frozen, then an open slot and a
        // visible cover, so that one revival has to undo them all.
        Assert.Equal(3, four.FreezeHeroes());
        r.Manage.initBossSkill(1, r.Boss);
        // The special skill can be opened by either call, and the revival must clean up after
        // both; the frame is checked below in each case.
        if (frame) r.Manage.switchSkillFrame(); else r.Manage.switchSkill();
        r.Manage.setBossCover("疯狂重拳");
        r.Seconds(1.1f);
        r.Manage.reliveGame();
        r.Seconds(1.2f);
        var m = r.Manage;
        Assert.False(m.isBossSkillMode);
        Assert.True(m.skillDescButtonNode!.ActiveSelf);
        Assert.False(m.bossCover!.ActiveSelf);
        Assert.False(m.specillSkillNode!.ActiveSelf);
        Assert.False(m.specillFrame!.ActiveSelf);
        Assert.DoesNotContain(r.Heroes, h => h.state == roleState.frozen);
        var blocks = new List<FreezeEffect>();
        r.Rig.Board.roleNode.GetComponentsInChildren(blocks, true);
        Assert.Empty(blocks);
        Assert.Null(r.Rig.Spawner.bigBoss);
        Assert.Equal(m.skillNodeShown, m.skillNode!.LocalPosition.XY());
    }
}

public class BossResumeTests
{
    /// <summary>The snapshot is written when ready is pressed, so a battle left during a boss wave starts that wave again, introduction and all.</summary>
    [Fact]
    public void A_battle_left_in_a_boss_wave_resumes_at_that_wave_with_the_introduction_again()
    {
        var (stage, wave) = BossRig.WaveOf(3);
        var rig = new BattleRig(seed: 5, stage: stage).SkipOpening();
        rig.Manage.wave = wave;
        // Places the units, after which mainPicMove presses ready; by the summary above, that
        // press is also what writes the snapshot.
        rig.Board.autoFormation();
        rig.Board.mainPicMove();
        Assert.True(rig.Until(() => rig.Boss.IsShowing, 10), "no introduction");
        // CloseBossIntro is itself the condition: it is tried again until it reports success,
        // because closing is refused while the letters are still flying.
        Assert.True(rig.Until(rig.CloseBossIntro, 15));
        rig.Seconds(2);
        Assert.NotNull(rig.Spawner.bigBoss);
        // The game is killed here: only what was committed survives.
        var store = rig.Prefs.Reopen();
        // A new rig with another seed shares nothing with the first but the stage and the reopened
        // store, so the wave it shows must come from what was saved.
        var again = new BattleRig(seed: 6, prefs: store, stage: stage);
        again.WaitForBoard();
        Assert.Equal(wave, again.Manage.wave);
        Assert.True(again.Data.isInGame);
        again.Board.mainPicMove();
        Assert.True(again.Until(() => again.Boss.IsShowing, 10), "the introduction did not come again");
        // The boss must not be on the field yet: resuming goes back to before the introduction and
        // not into the middle of the fight.
        Assert.Null(again.Spawner.bigBoss);
    }
}
