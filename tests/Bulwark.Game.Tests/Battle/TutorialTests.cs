/*
 * Walks the first-battle tutorial through its overlay holes, starting from empty prefs. Progress
 * lives in two places that move together: the named step in manage.helpStep and the board's own
 * helpStep number. Placing modules and calling judgeStep, or pressing a hole, moves it forward. A
 * hole takes presses only once it has closed in on its target, so Arrive comes before each press
 * that should count.
 */
using System.Numerics;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Presentation.Help;

namespace Bulwark.Game.Tests.Battle;

public class TutorialTests
{
    /// <summary>
    /// The prefs start empty, so no lesson counts as done, and help is created before the opening
    /// is skipped so that it is there when the board comes up.
    /// </summary>
    private static BattleRig FirstBattle()
    {
        var rig = new BattleRig(prefs: new MemoryPrefs());
        help.Create(rig.World);
        rig.SkipOpening();
        return rig;
    }

    private static Vector2 Centre(HelpHole h) => HelpOverlay.ScreenShape(h).centre;

    /// <summary>
    /// Waits out the closing-in move with 0.05 seconds to spare; a press made earlier returns
    /// false.
    /// </summary>
    private static void Arrive(BattleRig rig) => rig.World.StepSeconds(HoleRules.QuickMoveSeconds + 0.05f);

    [Fact]
    public void Stage_one_walks_the_steps_and_each_hole_does_its_action_and_nothing_outside_it()
    {
        var rig = FirstBattle();
        var m = rig.Manage;
        var b = rig.Board;
        Assert.Equal(manage.Step1_1, m.helpStep);
        Assert.False(m.beginButton!.ActiveSelf || m.refresh2Button!.ActiveSelf || m.addCubeButton!.ActiveSelf);
        rig.World.Step();
        Assert.True(m.finger!.ActiveSelf);

        b.autoFormation();
        b.judgeStep();
        Assert.Equal(manage.Step1_2, m.helpStep);
        Assert.True(m.beginButton.ActiveSelf && m.refresh2Button.ActiveSelf);
        var hole = m.overlay!.RectHole;
        // Still closing in: a press does nothing yet.
        Assert.False(hole.Press(Centre(hole)));
        Arrive(rig);
        int silver = m.silverCoin;
        // One BaseSize to the side of the centre is already outside the hole, so neither the step
        // nor the silver may change.
        Assert.False(hole.Press(Centre(hole) + new Vector2(HoleRules.BaseSize, 0)));
        Assert.Equal(manage.Step1_2, m.helpStep);
        Assert.Equal(silver, m.silverCoin);
        Assert.True(hole.Press(Centre(hole)));
        // The normal refresh, paid in silver, and the second drag step.
        Assert.Equal(silver - 10, m.silverCoin);
        Assert.Equal(manage.Step2_1, m.helpStep);
        Assert.False(m.TutorialMaskShown);
        Assert.Equal(2, b.helpForCube);

        b.autoFormation();
        b.judgeStep();
        Assert.Equal(manage.Step2_2, m.helpStep);
        Assert.Equal(1, b.helpStep);
        Arrive(rig);
        // The same hole object now serves the second stop, where its action is to start the fight
        // and store the lesson as done.
        Assert.True(hole.Press(Centre(hole)));
        Assert.True(b.IsFighting);
        Assert.Equal(1, rig.Prefs.GetInt(help.HelpKey, 0));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(manage.Step1_1)]
    [InlineData(manage.Step4)]
    [InlineData(manage.StepUseSkill)]
    public void The_rectangular_hole_does_nothing_outside_its_steps(string? step)
    {
        var rig = FirstBattle();
        var m = rig.Manage;
        rig.Board.autoFormation();
        rig.Board.judgeStep();
        // Overwrites the step after the board has moved on, then calls the touch handler directly,
        // so the step alone decides. Silver, offer row and fight cover what the handler does at
        // its two active steps.
        m.helpStep = step;
        int silver = m.silverCoin, row = rig.Board.select.ChildCount;
        m.touchMaskImageS();
        Assert.Equal(step, m.helpStep);
        Assert.Equal(silver, m.silverCoin);
        Assert.Equal(row, rig.Board.select.ChildCount);
        Assert.False(rig.Board.IsFighting);
    }

    [Fact]
    public void The_use_skill_hole_waits_for_a_wave_then_holds_the_pause_until_touched()
    {
        var rig = FirstBattle();
        var m = rig.Manage;
        // Energy enough while arranging: the lesson waits for a wave.
        m.skillEnergy = m.useSkillCost[0];
        m.intSkillShow();
        Assert.NotEqual(manage.StepUseSkill, m.helpStep);
        rig.Board.autoFormation();
        rig.Board.judgeStep();
        // Puts the arranging lesson away by hand, so that the coming wave can bring up the
        // use-skill step.
        m.overlay!.HideMask();
        m.helpStep = null;
        rig.Board.helpStep = 3;
        rig.Board.mainPicMove();
        Assert.True(rig.Until(() => m.helpStep == manage.StepUseSkill, 60), "the use-skill step never came");
        Assert.Equal(1, rig.Prefs.GetInt(help.UseSkillHelpKey, 0));
        Arrive(rig);
        Assert.True(rig.World.Time.IsPausedBy(manage.TutorialPause));
        // Three seconds of stepping show that the pause does not run out by itself.
        rig.World.StepSeconds(3);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        var hole = m.overlay.CircleHole;
        // The circle's bounding corner is outside it.
        var (c, size) = HelpOverlay.ScreenShape(hole);
        // The point is 0.45 of the size from the centre on both axes: inside the bounding square,
        // but about 0.64 away in a straight line, beyond a radius of 0.5.
        Assert.False(hole.Press(c + size * 0.45f));
        Assert.Equal(0f, rig.World.Time.TimeScale);
        int energy = m.skillEnergy;
        Assert.True(hole.Press(c));
        Assert.False(rig.World.Time.IsPaused);
        // Time resumes at the battle's own speed, which need not be 1.
        Assert.Equal(m.timeScale, rig.World.Time.TimeScale);
        Assert.True(m.skillEnergy < energy);
    }
}
