/*
 * Plays whole battles without a person, from the ready button to the end screen, and checks what
 * is stored afterwards. PlayToTheEnd is the driver: it waits until the battle needs a decision,
 * makes that one decision and loops. The tests steer the outcome with a fixed seed and
 * Team.harmRatio, set before the battle scene loads, where 3 leads to a win and 0 to a defeat. The
 * second class looks at narrower moments: clearing the field for a revival, and a unit born during
 * a wave.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;
using Bulwark.Game.Skills;

namespace Bulwark.Game.Tests.Battle;

public class WholeBattleTests
{
    /// <summary>
    /// Used twice by PlayToTheEnd, to end the wait and to choose the action, so both agree on when
    /// the slot can be pressed.
    /// </summary>
    private static bool BossSlotReady(BattleRig rig) => rig.Manage.isBossSkillMode && !rig.Manage.BossSlotCovered;

    /// <summary>Fills the board from the offers and presses ready, wave after wave, until the end screen.</summary>
    private static int PlayToTheEnd(BattleRig rig, bool reliveOnce = true)
    {
        int readies = 0;
        // Each pass handles one decision, so the limit counts decisions and not waves. A battle
        // that never ends reaches the throw below instead of hanging the run.
        for (int guard = 0; guard < 120; guard++)
        {
            var pick = rig.Get<heroSelectSkill>("heroSelectSkill");
            // Five states end the wait: end screen, skill pick, closable boss intro, usable boss
            // slot, or a board at rest. Any new state that waits for the player has to be added
            // here and handled below, or the wait runs into its limit.
            Assert.True(rig.Until(() => rig.Manage.gameEnd!.ActiveSelf || pick.IsSelecting || rig.Boss.canClose || BossSlotReady(rig) || (!rig.Board.IsMoving && !rig.Board.IsFighting), 400), "the board never came back");
            // The checks run from what blocks the battle to what merely continues it; ready is
            // pressed only when none of the others applies.
            if (rig.CloseBossIntro()) continue;
            if (BossSlotReady(rig))
            {
                // The raging boss is kicked as soon as the slot allows, as a player would.
                rig.Manage.useBossSkill();
                continue;
            }
            if (pick.IsSelecting)
            {
                // The skill pick stands the fight still until a card is taken.
                pick.selectSkillUI[0].GetComponent<Bulwark.Game.Skills.selectSkillContent>()!.touchSelf();
                continue;
            }
            if (rig.Manage.gameEnd!.ActiveSelf)
            {
                // The flag is not cleared after use, so that only one revival happens is left to
                // the game. A second offer would be taken too and would show up as an extra ready.
                if (reliveOnce && rig.Manage.reliveNode!.ActiveSelf)
                {
                    rig.Manage.reliveGame();
                    continue;
                }
                if (!rig.Manage.reliveNode!.ActiveSelf) return readies;
                // Reached only when an offer is open and the caller does not want it: declining
                // ends the battle.
                rig.Manage.gameEndForLose();
                return readies;
            }
            rig.Board.autoFormation();
            rig.Board.mainPicMove();
            readies++;
            // Gives the board up to a second to get into the fight before the next pass looks at
            // it. The result is ignored, because the next wait copes with either case.
            rig.Until(() => rig.Board.IsFighting, 1);
        }
        throw new InvalidOperationException("the battle did not end");
    }

    [Fact]
    public void A_seeded_stage_is_won_from_the_ready_button_and_its_progress_and_rewards_are_stored()
    {
        // With load off, the damage ratio and the scene to return to can be set up before the
        // battle scene starts.
        var rig = new BattleRig(seed: 11, load: false);
        rig.Team.harmRatio = 3;
        rig.World.Scenes.Register("main", w => w.CreateNode("main"));
        rig.World.Scenes.Load(BattleScene.Name);
        rig.World.Step();
        rig.WaitForBoard();
        int readies = PlayToTheEnd(rig);
        var m = rig.Manage;
        Assert.Equal(m.maxWave, m.wave);
        // One ready per wave: equal counts show that no wave was fought twice.
        Assert.Equal(readies, m.wave);
        Assert.True(m.winAnimation!.Node.ActiveSelf);
        Assert.Equal(2, rig.Data.GetStage());
        Assert.Equal(1, rig.Data.GetWave());
        Assert.False(rig.Data.LoadBattleInterrupted());
        Assert.True(m.hadReward);
        // Granted before being shown.
        Assert.Equal(m.coin, rig.Data.GetGold());
        Assert.Equal(m.diamond, rig.Data.GetDiamond());
        // The list holds one entry per weapon, so an id may repeat: two entries with the same id
        // must be stored as a quantity of 2.
        foreach (var w in m.weaponList.GroupBy(w => w.id)) Assert.Equal(w.Count(), rig.Data.LoadWeaponQuantity(w.Key));
        Assert.False(m.isCanloading);
        Assert.True(rig.Until(() => m.isCanloading, 5));
        // Weapons and papers get an icon per entry, while coins, diamonds and fragments get one
        // icon each whatever the amount. Two weapons, one paper and 50 coins make four icons.
        int entries = m.weaponList.Count + m.paperList.Count + (m.coin > 0 ? 1 : 0) + (m.diamond > 0 ? 1 : 0) + (m.fragment > 0 ? 1 : 0);
        Assert.Equal(entries, m.rewardIcons.Count);
        m.toMainScene();
        rig.World.Step();
        Assert.Equal("main", rig.World.ActiveSceneName);
        Assert.Equal(0, rig.Data.gameState);
        Assert.Equal(0, rig.World.Log.ErrorCount);
    }

    [Fact]
    public void A_seeded_stage_is_lost_after_the_one_revival_and_grants_nothing_in_the_first_waves()
    {
        var rig = new BattleRig(seed: 5, load: false);
        rig.Team.harmRatio = 0;
        rig.World.Scenes.Load(BattleScene.Name);
        rig.World.Step();
        rig.WaitForBoard();
        int readies = PlayToTheEnd(rig);
        var m = rig.Manage;
        // Two presses but still wave 1: the first attempt and the refight after the revival.
        Assert.Equal(2, readies);
        Assert.Equal(1, m.wave);
        Assert.True(m.hadRelive);
        Assert.True(m.loseAnimation!.Node.ActiveSelf);
        Assert.False(m.hadReward);
        Assert.Equal(1, rig.Data.GetStage());
        Assert.False(rig.Data.LoadBattleInterrupted());
        Assert.Equal(0, rig.Data.GetGold());
        // Leaving becomes possible once the defeat animation has played, hence its own length plus
        // a small margin.
        Assert.True(rig.Until(() => m.isCanloading, m.loseAnimation.GetDuration("Play") + 0.1f));
        Assert.False(m.rewardNode!.ActiveSelf);
    }

    [Fact]
    public void A_revival_with_monsters_still_to_release_refights_the_same_wave_from_the_board()
    {
        var waves = new[] { BattleTables.Wave(0, 1, 40), BattleTables.Wave(1, 2, 5) };
        var monsters = new[] { BattleTables.Monster(0), BattleTables.Monster(1, speed: 300), BattleTables.Monster(2) };
        var rig = new BattleRig(BattleTables.Make(monsters: monsters, waves: waves), load: false);
        rig.Team.harmRatio = 0;
        // With one point of base health and heroes that do no harm, the first hit on the base
        // brings the defeat while the wave is still coming out.
        rig.Team.baseHP = 1;
        rig.World.Scenes.Load(BattleScene.Name);
        rig.World.Step();
        rig.SkipOpening();
        rig.Board.autoFormation();
        rig.Board.mainPicMove();
        Assert.True(rig.Until(() => rig.Manage.reliveNode!.ActiveSelf, 60));
        // The precondition of the case: monsters must still be due, or the revival would have no
        // release to cancel.
        Assert.True(rig.Spawner.sum > 0 || rig.Spawner.IsReleasing);
        rig.Manage.reliveGame();
        Assert.Equal(0, rig.Monsters.ChildCount);
        Assert.False(rig.Spawner.IsReleasing);
        Assert.False(rig.Spawner.isNextJuge);
        Assert.False(rig.Game.isLose);
        Assert.False(rig.Manage.isSkillBegin);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        // Long enough for a leftover release or countdown to show itself as a new monster or a
        // changed wave number.
        rig.Seconds(8);
        Assert.Equal(0, rig.Monsters.ChildCount);
        Assert.Equal(1, rig.Manage.wave);
        Assert.False(rig.Board.IsFighting);
        rig.Board.mainPicMove();
        Assert.True(rig.Until(() => rig.Monsters.ChildCount > 0, 10));
        Assert.Equal(1, rig.Spawner.refreshInfo!.wave);
        // The second defeat ends the battle without another offer.
        Assert.True(rig.Until(() => rig.Manage.loseAnimation!.Node.ActiveSelf, 60));
        Assert.False(rig.Manage.reliveNode!.ActiveSelf);
    }
}

/// <summary>
/// Both cases set up a moment inside a wave by hand, with units placed straight on the field
/// instead of through the ready button.
/// </summary>
public class ReviveClearTests
{
    [Fact]
    public void Clearing_the_field_for_a_revival_leaves_no_split_copies_and_no_bodies()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        rig.Hero(0, 0, 0);
        // The defeat comes in the middle of a wave, so an empty-field countdown would end that wave.
        rig.Manage.isEnd = false;
        int wave = rig.Manage.wave;
        var splitter = rig.Spawn(6, 300, 0);
        var dying = rig.Spawn(1, 320, 0);
        // Far more damage than it can survive, yet the clear follows at once, so this monster is
        // cleared as a dying body while the other two are alive.
        dying.damaged(1_000_000, 0, 1, false, new(), new(), new(), new());
        rig.Spawn(1, 340, 0);
        rig.Spawner.recycleMonster();
        Assert.Equal(0, rig.Monsters.ChildCount);
        Assert.False(splitter.Node.ActiveSelf);
        Assert.False(dying.Node.ActiveSelf);
        // The clear itself starts no countdown to the next wave, now or later.
        Assert.False(rig.Spawner.isNextJuge);
        // Longer than the two seconds of the empty-field countdown, so one started by the clear
        // would have ended the wave by now.
        rig.Seconds(3);
        Assert.Equal(0, rig.Monsters.ChildCount);
        Assert.False(rig.Spawner.isNextJuge);
        Assert.Equal(wave, rig.Manage.wave);
        Assert.False(rig.Manage.isEnd);
    }

    [Fact]
    public void A_unit_born_mid_wave_gets_no_fresh_team_shield()
    {
        var heroes = new[] { BattleTables.Hero(0, addType: 3, addValue: 0.5), BattleTables.Hero(1, addType: 6, addValue: 2), BattleTables.Hero(2) };
        var rig = new BattleRig(BattleTables.Make(heroes: heroes)).SkipOpening();
        rig.Hero(0, 0, 0);
        var receiver = rig.Hero(5, 100, 0);
        Assert.True(receiver.isOpenShield);
        Assert.True(receiver.sheildHP > 0);
        rig.Spawn(1, 200, 0);
        rig.Seconds(0.2f);
        // Hero 2 is never placed here, so it can only have been born during the wave. Single also
        // fails if there was no birth, or more than one.
        var fresh = rig.Game.role.Select(n => n.GetComponent<roleControl>()!).Single(r => r.roleInfo.id == 2);
        Assert.False(fresh.isOpenShield);
        Assert.Equal(0, fresh.sheildHP);
    }
}
