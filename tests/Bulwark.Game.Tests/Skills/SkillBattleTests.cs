/*
 * Plays one seeded battle from start to finish without a player and checks that it ends in a win
 * on the last wave with no logged errors. Each pass of the frame loop takes the first branch that
 * fits the battle's state and then steps the world once. The order of the branches matters: end
 * screens and boss prompts come before skill cards, and those before formation and casts.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Scenes;
using Bulwark.Game.Skills;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Skills;

public class SkillBattleTests
{
    /// <summary>
    /// The shipped stage played headless: the board filled from the offers, a card taken at every
    /// level-up (a different one each time), and each unlocked slot cast whenever energy allows, as
    /// the HUD slot does (energy taken, then the cast).
    /// </summary>
    [Fact]
    public void A_seeded_battle_with_picks_and_casts_plays_to_its_end()
    {
        var rig = new BattleRig(seed: 23, load: false);
        // Set before the scene loads, so that the battle starts with it.
        rig.Team.harmRatio = 2;
        rig.World.Scenes.Load(BattleScene.Name);
        rig.World.Step();
        rig.WaitForBoard();
        var m = rig.Manage;
        var pick = rig.Pick();
        ISkillCaster caster = rig.Caster();
        int picks = 0, casts = 0, readies = 0;
        bool paused = false;
        // A limit of 108,000 frames, 30 minutes at 60 a second, keeps a stuck battle from running
        // forever.
        for (int frame = 0; frame < 60 * 60 * 30; frame++)
        {
            if (m.gameEnd!.ActiveSelf)
            {
                if (!m.reliveNode!.ActiveSelf) break;
                m.reliveGame();
            }
            else if (rig.CloseBossIntro()) { }
            else if (m.isBossSkillMode && !m.BossSlotCovered) m.useBossSkill();
            else if (pick.IsSelecting)
            {
                // Remembers whether the game was ever seen stopped during a choice.
                paused |= rig.World.Time.TimeScale == 0;
                pick.Tap(picks++ % pick.selectSkillUI.Count);
            }
            else if (rig.Board.OpeningDone && !rig.Board.IsMoving && !rig.Board.IsFighting)
            {
                rig.Board.autoFormation();
                rig.Board.mainPicMove();
                readies++;
            }
            else if (m.isSkillBegin && rig.Monsters.ChildCount > 0)
            {
                for (int i = 0; i < m.skillId.Count && i < 3; i++)
                {
                    // Energy is checked anew for each slot, because a cast earlier in this loop
                    // has already spent some.
                    if (m.isLockSkill[i] || m.skillEnergy < m.useSkillCost[i]) continue;
                    m.skillEnergy -= m.useSkillCost[i];
                    caster.useSkill(m.skillId[i]);
                    casts++;
                }
            }
            rig.World.Step();
        }
        Assert.True(m.gameEnd!.ActiveSelf, "the battle did not end");
        Assert.True(m.winAnimation!.Node.ActiveSelf);
        Assert.Equal(m.maxWave, m.wave);
        Assert.True(picks >= 3, "picks: " + picks);
        Assert.True(paused);
        // Each tap must have become exactly one taken skill.
        Assert.Equal(picks, pick.getSkillPool.Count);
        Assert.True(casts >= 3, "casts: " + casts);
        Assert.False(rig.World.Time.IsPaused);
        Assert.Equal(0, rig.World.Log.ErrorCount);
    }
}
