/*
 * Drives the hub's guided lessons in a headless world with real pointer input and simulated time.
 * AtStage seeds the saved flags, the hub is then opened, and Lessons fetches the helper whose
 * help2Step tells which step is showing. The tests move that step by tapping screen points, by
 * calling its handler directly or by letting time pass. The flags must be seeded before OpenHub,
 * because opening the hub is what starts a lesson.
 */
using System.Numerics;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Presentation.Help;

namespace Bulwark.Game.Tests.Hub;

public class LessonTests
{
    /// <summary>
    /// Sets HelpKey to 1 along with the stage; each key in seen is stored as 1 too, so that its
    /// lesson counts as already given.
    /// </summary>
    private static HubFixture AtStage(int stage, params string[] seen) => new(p =>
    {
        p.SetInt(help.HelpKey, 1);
        p.SetInt(Bulwark.Game.Data.data.StageKey, stage);
        foreach (var k in seen) p.SetInt(k, 1);
    });

    private static mainHelp Lessons(HubFixture f) => f.World.FindComponent<mainHelp>(mainHelp.NodeName)!;

    /// <summary>
    /// Press and release land in separate steps so the input system sees both edges; the extra step
    /// lets the effects of the click appear before the caller asserts.
    /// </summary>
    private static void Tap(HubFixture f, Vector2 p)
    {
        f.World.Input.PointerDown(0, p);
        f.World.Step();
        f.World.Input.PointerUp(0, p);
        f.World.Step();
        f.World.Step();
    }

    [Fact]
    public void At_stage_two_the_circle_closes_on_the_left_arrow_and_leads_to_the_third_chest_and_a_press_outside_does_nothing()
    {
        var f = AtStage(2);
        var hub = f.OpenHub();
        var l = Lessons(f);
        var circle = l.overlay!.CircleHole;
        Assert.Equal(1, l.help2Step);
        // Closed in within its 0.3 s (the hub has been open about that long).
        f.World.StepSeconds(0.05f);
        Assert.True(circle.Ready);
        var (c, _) = HelpOverlay.ScreenShape(circle);
        // The centre may differ from the arrow's by less than one screen unit, which absorbs float
        // rounding.
        Assert.True(Vector2.Distance(c, Ui.ScreenPoint(hub.leftArrow!)) < 1);
        // The right arrow and the battle button lie under the mask.
        Tap(f, Ui.ScreenPoint(hub.rightArrow!));
        Tap(f, Ui.ScreenPoint(hub.battleBtnUnlock!));
        Assert.Equal(2, hub.currentStage);
        Assert.Equal(1, l.help2Step);
        Assert.Equal(0, f.BattleLoads);

        Tap(f, c);
        Assert.Equal(1, hub.currentStage);
        Assert.Equal(2, l.help2Step);
        Assert.Same(hub.boxForStage[2], l.aimNode);
        Assert.True(l.MaskImageS!.ActiveSelf);
        Assert.False(l.MaskImageC!.ActiveSelf);
    }

    [Fact]
    public void A_lesson_whose_target_is_missing_ends_and_says_so_once()
    {
        var f = AtStage(2);
        f.OpenHub();
        var l = Lessons(f);
        // Nothing owned: the equipment list has no first icon to point at.
        l.help2Step = 3;
        // Step 3 is forced by hand, so this call plays the tap that would move on to the equipment
        // icon.
        l.touchMaskImageC();
        f.World.StepSeconds(mainHelp.TipsSeconds + 0.2f);
        Assert.Equal(-1, l.help2Step);
        Assert.False(l.OverlayShown);
        Assert.Equal(1, f.Log.ErrorCount);
        Assert.Contains(f.Log.Lines(), s => s.Contains(mainHelp.NoWeaponLine, StringComparison.Ordinal));
    }

    [Fact]
    public void The_team_icon_unlocks_the_team_tab_when_it_lands_and_the_team_tab_leads_to_the_level_up_button()
    {
        // With the weapon flag already set, stage 3 goes on to the team lesson.
        var f = AtStage(3, help.WeaponHelpKey);
        f.OpenHub();
        var l = Lessons(f);
        var sw = f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        Assert.False(sw.isUnlockTeam);
        // The flight runs on unscaled time: a paused clock does not hold it.
        f.World.Time.Pause("test");
        f.World.StepSeconds(mainHelp.IconWaitSeconds + mainHelp.IconFlySeconds + 0.1f);
        f.World.Time.Resume("test");
        Assert.True(sw.isUnlockTeam);
        Assert.True(sw.selectButton[HubScreens.Team]!.ActiveSelf);
        Assert.Equal(9, l.help2Step);
        // Longer than the circle's 0.3 s closing time, since a tap counts only once the hole is
        // ready.
        f.World.StepSeconds(0.4f);
        Tap(f, HelpOverlay.ScreenShape(l.overlay!.CircleHole).centre);
        Assert.Equal(HubScreens.Team, sw.state);
        f.World.StepSeconds(mainHelp.TipsSeconds + 0.7f);
        Assert.Equal(10, l.help2Step);
        Assert.True(l.overlay.RectHole.Ready);
        Assert.Equal(0, f.Log.ErrorCount);
    }

    [Fact]
    public void Erasing_all_data_clears_every_tutorial_flag_so_a_new_game_is_taught_again()
    {
        var keys = new[] { help.UseSkillHelpKey, help.SelectSkillHelpKey, help.WeaponHelpKey, help.TeamHelpKey, help.UpHelpKey };
        var f = AtStage(5, keys);
        var hub = f.OpenHub();
        hub.clearAllData();
        // HelpKey is checked as well, because AtStage sets it to 1 without it being in the list.
        foreach (var k in keys.Append(help.HelpKey)) Assert.Equal(0, f.Prefs.GetInt(k, 0));
    }
}
