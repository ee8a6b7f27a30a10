/*
 * Checks how the game starts, loads and moves between scenes, with a few timed motions and the
 * hub's tabs. The start tests seed a store, boot a HubFixture and step the world until a scene is
 * reached, so they cover the choice between first battle and hub along with the loading screen.
 * The motion tests build a bare World and compare positions or scales after a set time.
 * HubTabUnlockTests opens the hub at a given stage and checks which lesson runs, which flags are
 * stored and which tabs are open.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Presentation.Motion;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.Hub;

namespace Bulwark.Game.Tests.Scenes;

public class LoadingAndMotionTests
{
    [Fact]
    public void A_first_start_goes_straight_into_the_first_battle()
    {
        // No seed is passed, so the store holds no progress; that is what sends the start into
        // battle.
        var f = new HubFixture();
        f.Boot();
        Assert.Equal(SceneFlow.Loading, f.Scene);
        f.World.StepSeconds(0.05f);
        Assert.Equal(0, f.Data.gameState); // it waits a tenth of a second first
        Assert.True(f.StepUntilScene(SceneFlow.Battle));
        Assert.Equal(1, f.Data.gameState);
        Assert.True(f.Data.isInGame);
        Assert.Equal(1, f.Data.selectStage);
        // The expected number of waves is the highest wave among the refresh rows of stage 1, so
        // it follows the table.
        Assert.Equal(f.Tables.refresh.Where(r => r.stage == 1).Max(r => r.wave), f.Data.maxWave);
    }

    /// <summary>
    /// Either condition is enough for the hub: a non-zero HelpKey, or an interrupted battle even
    /// while HelpKey is 0.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    public void Later_starts_go_to_the_hub(int helpKey, bool interrupted)
    {
        var f = new HubFixture(p =>
        {
            p.SetInt(help.HelpKey, helpKey);
            if (interrupted) p.SetInt(data.BattleInterruptedKey, 1);
        });
        f.Boot();
        Assert.True(f.StepUntilScene(SceneFlow.Main));
        // Reaching the hub is not proof enough, since a battle could have been loaded on the way;
        // the counter rules that out.
        Assert.Equal(0, f.BattleLoads);
        f.World.StepSeconds(0.3f);
        Assert.Equal(interrupted, f.Hub.interruptUI!.ActiveSelf);
    }

    // The board stores "HelpKey" as 0 at every ready when no lesson runs, so progress has to be
    // read from the store itself: a won stage, a wave reached or a battle seen to its end.
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(7, 3, false)]
    [InlineData(1, 4, false)]
    [InlineData(1, 1, true)]
    public void A_store_with_progress_opens_the_hub_even_with_the_introduction_flag_clear(int stage, int wave, bool finished)
    {
        // Each row moves one value past its start: the first two mainly the stage, the third only
        // the wave. The last keeps both at 1, so the finished flag alone has to open the hub.
        var f = new HubFixture(p =>
        {
            p.SetInt(help.HelpKey, 0);
            p.SetInt(data.StageKey, stage);
            p.SetInt(data.WaveKey, wave);
            if (finished) p.SetInt(data.BattleFinishedKey, 1);
        });
        f.Boot();
        Assert.True(f.StepUntilScene(SceneFlow.Main));
        Assert.Equal(0, f.BattleLoads);
    }

    /// <summary>
    /// The first row is the one case that opens the battle, and each later row changes a single
    /// input of it. Any one sign of progress must therefore be enough to refuse.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1, 1, false, true)]
    [InlineData(true, 0, 1, 1, false, false)]
    [InlineData(false, 2, 1, 1, false, false)]
    [InlineData(false, 0, 2, 1, false, false)]
    [InlineData(false, 0, 1, 2, false, false)]
    [InlineData(false, 0, 1, 1, true, false)]
    public void Only_a_store_without_any_progress_opens_the_first_battle(bool interrupted, int helpKey, int stage, int wave, bool finished, bool first) =>
        Assert.Equal(first, StartChoice.OpensFirstBattle(interrupted, helpKey, stage, wave, finished));

    [Fact]
    public void A_scene_change_asked_for_elsewhere_shows_the_loading_screen_and_loads_its_target()
    {
        var f = new HubFixture(p => p.SetInt(help.HelpKey, 1));
        f.Boot();
        Assert.True(f.StepUntilScene(SceneFlow.Main));
        SceneFlow.GoTo(f.World, SceneFlow.Battle);
        f.World.Step();
        Assert.Equal(SceneFlow.Loading, f.Scene);
        var screen = f.World.FindComponent<loading>("loading")!;
        var seen = new List<float>();
        // The cap of 100 samples makes a load that gets stuck fail on the scene check below
        // instead of looping forever.
        while (f.Scene == SceneFlow.Loading && seen.Count < 100)
        {
            f.World.Step();
            // The scene may change during the step, so progress is sampled only while the loading
            // screen is still the current scene.
            if (f.Scene == SceneFlow.Loading) seen.Add(screen.currentProgress);
        }
        Assert.Equal(SceneFlow.Battle, f.Scene);
        // The last sample taken before the switch must be full, so the bar is seen complete before
        // the target opens.
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.SequenceEqual(seen.Order()), "progress never goes back");
    }

    /// <summary>
    /// ProgressOf stretches a reported 0 to 0.9 over 0 to 1, so 0.45 / 0.9 gives 50% and 0.3 / 0.9
    /// gives 33%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "50%")]
    [InlineData(0.9f, "100%")]
    [InlineData(0.3f, "33%")]
    [InlineData(0.1125f, "12%")]  // 12.5 rounds to the even 12
    [InlineData(0.1215f, "14%")]  // 13.5 rounds to the even 14
    public void Loading_percentages(float reported, string text)
        => Assert.Equal(text, loading.PercentText(loading.ProgressOf(reported)));

    /// <summary>
    /// 99.5 goes up to 100 because 100 is the even neighbour, while 12.5 goes down to 12 for the
    /// same reason.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.135f, 14)]
    [InlineData(0.995f, 100)]
    public void Percent_rounds_halves_to_even(float progress, int percent) => Assert.Equal(percent, loading.PercentOf(progress));

    [Fact]
    public void The_percentage_is_drawn_from_character_templates_centred_on_the_container()
    {
        var f = new HubFixture(p => p.SetInt(help.HelpKey, 1));
        // The scene is built by hand after Prepare instead of through Boot, so the test alone sets
        // the progress.
        GameBoot.Prepare(f.World, f.Tables, f.Register);
        var screen = LoadingScene.Build(f.World);
        screen.isStart = false; // a copy that only shows what it is given
        f.World.Step();
        Assert.Equal(["0", "percent"], screen.numberContainer!.Children.Select(c => c.Name));
        screen.currentProgress = 0.5f;
        screen.UpdateNumberDisplay();
        // The step clears the characters of the earlier number, so the children read next belong
        // to 50% only.
        f.World.Step();
        var chars = screen.numberContainer!.Children.ToArray();
        Assert.Equal(["5", "0", "percent"], chars.Select(c => c.Name));
        // Entry 10 of the widths belongs to the percent sign, after the ten digits.
        float w = loading.NumWidths[5] + loading.NumWidths[0] + loading.NumWidths[10];
        // Characters run from the left edge at -w / 2, each placed by its own centre. With widths
        // of 20, 20 and 30, w is 70, the first centre lies at -25 and the last at 20.
        Assert.Equal(-w / 2 + loading.NumWidths[5] / 2, chars[0].LocalPosition.X, 3);
        Assert.Equal(w / 2 - loading.NumWidths[10] / 2, chars[2].LocalPosition.X, 3);
    }

    [Fact]
    public void A_cloud_at_1090_wraps_to_minus_1100_within_a_fifth_of_a_second()
    {
        var world = new World();
        var n = world.CreateNode("cloud");
        n.LocalPosition = new Vector3(1090, 40, 3);
        n.AddComponent<cloudyMove>();
        world.StepSeconds(0.2f);
        // At 50 units a second the cloud covers the 10 units to 1100 in 0.2 seconds. The range
        // allows one step of 0.02 seconds, or 1 unit, of drift after the wrap.
        Assert.InRange(n.LocalPosition.X, -1100f, -1100f + 50f * 0.02f);
        Assert.Equal(40, n.LocalPosition.Y);
        Assert.Equal(3, n.LocalPosition.Z);
    }

    [Fact]
    public void A_drifting_object_rests_at_its_start_for_the_interval_after_leaving_the_view()
    {
        var world = new World();
        var n = world.CreateNode("balloon");
        n.LocalPosition = new Vector3(7.0f, 1f, 0);
        var m = n.AddComponent<bgObjectMove>();
        m.moveSpeed = 6f;
        m.beginPos = new Vector3(-5f, 1f, 0);
        // 0.6 units of travel bring it to about 7.6, so it crosses the limit partway through this
        // tenth of a second and is put back at beginPos.
        world.StepSeconds(0.1f); // 7.0 -> past 7.2 (viewport x 1.5)
        Assert.Equal(new Vector3(-5f, 1f, 0), n.LocalPosition);
        // At 2.0 seconds in total it still rests, and by 2.2 it has moved. The pause is counted
        // from the crossing, a few hundredths after the start, so it ends between the two checks.
        world.StepSeconds(1.9f);
        Assert.Equal(new Vector3(-5f, 1f, 0), n.LocalPosition);
        world.StepSeconds(0.2f);
        Assert.True(n.LocalPosition.X > -5f);
    }

    [Fact]
    public void Tab_bounce_grows_to_1_4_and_settles_at_1_2()
    {
        var world = new World();
        var owner = world.CreateNode("mainSwitch").AddComponent<mainSwitch>();
        var button = world.CreateNode("button");
        owner.StartRoutine(owner.ScaleBounce(button, 1.4f, 1.2f, 0.3f));
        // Half of the 0.3 seconds is the peak. Frames need not land exactly on it, hence the
        // looser two decimals here; the next step runs past the end, where the scale is exact.
        world.StepSeconds(0.15f);
        Assert.Equal(1.4f, button.LocalScale.X, 2);
        world.StepSeconds(0.2f);
        Assert.Equal(1.2f, button.LocalScale.X, 5);
        Assert.Equal(1.2f, button.LocalScale.Y, 5);
    }

    /// <summary>
    /// Counts how often the hub opens and closes it, and builds nothing.
    /// </summary>
    private sealed class FakeScreen : IHubScreen
    {
        public int Opened, Closed;
        public void Build(Node content) { }
        public void Open() => Opened++;
        public void Close() => Closed++;
    }

    [Fact]
    public void Every_tab_has_its_screen_and_pressing_the_open_tab_does_nothing()
    {
        var shop = new FakeScreen();
        // The fake is registered through the fixture's hook, before OpenHub, so that the shop tab
        // finds it when pressed.
        var f = new HubFixture(p => p.SetInt(help.HelpKey, 1), more: w => HubScreens.Register(w, HubScreens.Shop, () => shop));
        f.OpenHub();
        var sw = f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        Assert.True(sw.selectButton[1]!.ActiveSelf);
        Assert.True(sw.selectButton[2]!.ActiveSelf);
        // The team tab has its screen; it shows greyed until stage 3 unlocks it.
        Assert.False(sw.selectButton[3]!.ActiveSelf);
        Assert.True(sw.teamGrey!.ActiveSelf);
        Assert.Equal(1.2f, sw.selectButton[0]!.LocalScale.X, 5);

        sw.selectForBattle(); // already open
        Assert.Equal(0, sw.state);
        sw.selectForShop();
        Assert.Equal(1, sw.state);
        Assert.Equal(1, shop.Opened);
        Assert.False(sw.selectContent[0]!.ActiveSelf);
        // The number of sounds played so far is kept so that a second press can be shown to play
        // none. This catches a press that is handled again even though the state stays the same.
        int shots = ((Bulwark.Engine.Audio.SilentAudio)f.World.Audio).Shots.Count;
        sw.selectForShop();
        Assert.Equal(shots, ((Bulwark.Engine.Audio.SilentAudio)f.World.Audio).Shots.Count);
        f.World.StepSeconds(0.4f);
        Assert.Equal(1.2f, sw.selectButton[1]!.LocalScale.X, 5);
        sw.selectForBattle();
        // Leaving the tab is what closes its screen, once.
        Assert.Equal(1, shop.Closed);
        Assert.True(sw.selectContent[0]!.ActiveSelf);
    }
}

/// <summary>
/// Sets up a save by stage and flags, opens the hub once and reads the outcome from the lesson
/// overlay, the stored flags and the tab buttons.
/// </summary>
public class HubTabUnlockTests
{
    // Reached stage and stored flags (weapon, team, growth) to the lesson that runs, the flags
    // stored afterwards and the tabs shown unlocked. A save already past a lesson's stage gets its
    // flag and its tab without the lesson; a lesson's own tab opens when its icon lands.
    [Theory]
    [InlineData(1, "", "none", "", false, false)]
    [InlineData(2, "", "weapon", "W", false, false)]
    [InlineData(2, "W", "none", "W", false, false)]
    [InlineData(3, "W", "team", "WT", false, false)]
    [InlineData(3, "WT", "none", "WT", true, false)]
    // The stage-3 lesson used to mark the growth lesson seen through the shared key.
    [InlineData(4, "WT", "up", "WTU", true, false)]
    [InlineData(4, "", "up", "WTU", true, false)]
    [InlineData(5, "WT", "none", "WTU", true, true)]
    [InlineData(30, "", "none", "WTU", true, true)]
    public void Lessons_start_by_the_stage_reached_and_the_flags(int stage, string flags, string lesson, string after, bool team, bool growth)
    {
        // HelpKey is 1 so that the introduction counts as done. With stage 4 and no flags, W and T
        // are stored without their lessons and the growth lesson runs; the team tab is open, but
        // growth stays grey until its icon lands.
        var f = new HubFixture(p =>
        {
            p.SetInt(help.HelpKey, 1);
            p.SetInt(Bulwark.Game.Data.data.StageKey, stage);
            if (flags.Contains('W')) p.SetInt(help.WeaponHelpKey, 1);
            if (flags.Contains('T')) p.SetInt(help.TeamHelpKey, 1);
            if (flags.Contains('U')) p.SetInt(help.UpHelpKey, 1);
        });
        f.OpenHub();
        var sw = f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        var lessons = f.World.FindComponent<mainHelp>(mainHelp.NodeName)!;
        // The running lesson is worked out from what is on show: step 1 of help2Step means the
        // weapon lesson, otherwise the active icon decides. The first match wins, so a weapon
        // lesson hides an icon shown at the same time.
        string running = lessons.help2Step == 1 ? "weapon" : lessons.TeamIcon!.ActiveSelf ? "team" : lessons.UPIcon!.ActiveSelf ? "up" : "none";
        Assert.Equal(lesson, running);
        Assert.Equal(lesson != "none", lessons.OverlayShown);
        var h = f.World.FindComponent<help>(help.NodeName)!;
        Assert.Equal(after.Contains('W'), h.LoadWeaponHelp());
        Assert.Equal(after.Contains('T'), h.LoadTeamHelp());
        Assert.Equal(after.Contains('U'), h.LoadUpHelp());
        Assert.Equal(team, sw.selectButton[HubScreens.Team]!.ActiveSelf);
        // The grey version must be the exact opposite of the button, so a tab never shows both or
        // neither.
        Assert.Equal(!team, sw.teamGrey!.ActiveSelf);
        Assert.Equal(growth, sw.selectButton[HubScreens.Growth]!.ActiveSelf);
        Assert.Equal(!growth, sw.upGrey!.ActiveSelf);
    }
}
