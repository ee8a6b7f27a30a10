/*
 * Drives the hub through `HubFixture` and checks its labels, buttons and panels together with what
 * reaches the data object and the store. A test usually seeds the preferences with `Seed`, opens
 * the hub directly, presses buttons by calling hub methods or `Press`, and then reads the
 * components, `f.Data` or `f.Prefs.Committed`. The clock moves only when a test advances it, so
 * stamina results are exact, while scene changes and commits of pending writes need the world to
 * be stepped. The battle scene is a counter, so tests that go back to the hub reset `gameState`
 * themselves.
 */
using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.Hub;

public class HubTests
{
    /// <summary>
    /// Builds the seeding delegate that `HubFixture` runs before it creates the world. An argument
    /// left null writes no key, so the game meets a missing entry rather than a zero. The interval
    /// start is a tick count too large for an int, hence the invariant string. `HelpKey` is set in
    /// each case; the other three lesson flags only on request.
    /// </summary>
    private static Action<MemoryPrefs> Seed(int? energy = null, long? intervalStart = null, int? stage = null, int? wave = null, bool interrupted = false, bool lessonsSeen = false)
        => p =>
        {
            if (energy is { } e) p.SetInt(data.EnergyKey, e);
            if (intervalStart is { } t) p.SetString(data.recordEngeryTime, t.ToString(CultureInfo.InvariantCulture));
            if (stage is { } s) p.SetInt(data.StageKey, s);
            if (wave is { } w) p.SetInt(data.WaveKey, w);
            if (interrupted) p.SetInt(data.BattleInterruptedKey, 1);
            p.SetInt(help.HelpKey, 1);
            if (lessonsSeen)
                foreach (var k in new[] { help.WeaponHelpKey, help.TeamHelpKey, help.UpHelpKey }) p.SetInt(k, 1);
        };

    /// <summary>
    /// An interval lasts 360 s, so 1200 s hold three whole ones: 17 + 3 = 20. The remaining 120 s
    /// are dropped, because at the cap the start is stored as 0.
    /// </summary>
    [Fact]
    public void Energy_seventeen_closed_for_twenty_minutes_opens_at_twenty_with_regeneration_stopped()
    {
        var clock0 = new DateTime(2024, 5, 1, 12, 0, 0).Ticks;
        long stored = clock0 - HubFixture.Ticks(1200);
        var f = new HubFixture(Seed(energy: 17, intervalStart: stored));
        var hub = f.OpenHub();
        Assert.Equal("20/20", hub.energyShow!.Text);
        Assert.Equal(20, f.Prefs.GetInt(data.EnergyKey));
        Assert.Equal(0, f.Data.getRecordEnergyTime());

        // 1200 + 240 = 1440 s would complete a fourth interval counted from the seeded start, so a
        // start that was still running would show up here as a 21st point or a new start.
        f.Clock.Advance(TimeSpan.FromSeconds(240));
        f.World.Step();
        Assert.Equal("20/20", hub.energyShow.Text);
        Assert.Equal(20, f.Data.GetEnergy());
        Assert.Equal(0, hub.lastClaimTimes);
    }

    /// <summary>
    /// The seeded start lies 1800 s before the fixture's noon, five intervals, which takes 15 to
    /// exactly 20 and stops the interval.
    /// </summary>
    [Fact]
    public void A_battle_paid_from_twenty_starts_the_interval_so_a_stale_start_never_refills_it()
    {
        var f = new HubFixture(Seed(energy: 15, intervalStart: new DateTime(2024, 5, 1, 11, 30, 0).Ticks));
        var hub = f.OpenHub();
        Assert.Equal(20, f.Data.GetEnergy());
        Assert.Equal(0, f.Data.getRecordEnergyTime());

        // Three hours at the cap must count for nothing. The payment takes 20 to 15 and makes the
        // moment of paying the new start; measured from an older start, the stamina would be
        // refilled at once.
        f.Clock.Advance(TimeSpan.FromHours(3));
        hub.toBattleScene();
        long paid = f.Clock.NowTicks;
        Assert.Equal(15, f.Data.GetEnergy());
        Assert.Equal(paid, f.Data.getRecordEnergyTime());
        Assert.True(f.StepUntilScene(SceneFlow.Battle));

        // 60 s are less than one interval, so the reopened hub has to show 15 and keep the start
        // set by the payment. `gameState` was left at 1 by the press and no real battle runs here
        // to clear it.
        f.Clock.Advance(TimeSpan.FromSeconds(60));
        f.Data.gameState = 0;
        SceneFlow.GoTo(f.World, SceneFlow.Main);
        Assert.True(f.StepUntilScene(SceneFlow.Main));
        f.World.StepSeconds(0.3f);
        var back = f.Hub;
        Assert.Equal("15/20", back.energyShow!.Text);
        Assert.Equal(paid, f.Data.getRecordEnergyTime());
    }

    // stamina, seconds the window stood still, stamina after, the countdown after
    [Theory]
    [InlineData(10, 3600, 20, "0.0")]
    [InlineData(5, 1000, 7, "01:20")]
    [InlineData(19, 360, 20, "0.0")]
    [InlineData(12, 359, 12, "00:01")]
    public void The_hub_left_open_across_a_stall_counts_every_interval_that_ran_out(int energy, int stalled, int after, string countdown)
    {
        var f = new HubFixture(Seed(energy: energy));
        var hub = f.OpenHub();
        long start = hub.lastClaimTimes;
        // Nothing was stored as a start, so below the cap the opening itself begins an interval at
        // the current time.
        Assert.Equal(f.Clock.NowTicks, start);
        f.Clock.Advance(TimeSpan.FromSeconds(stalled));
        f.World.Step();
        Assert.Equal(after, f.Data.GetEnergy());
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture) + "/20", hub.energyShow!.Text);
        // The label shows the interval now running, never how far past its end the stall got.
        Assert.Equal(countdown, hub.energyLeftTimeShow!.Text);
        // The start moves on by whole intervals and the rest keeps counting. With 5 stamina and
        // 1000 s, two intervals use 720 s and 280 s remain, so the stamina is 7 and the countdown
        // 360 - 280 = 80 s, or 01:20. On reaching 20 the start becomes 0 instead.
        long expectStart = after >= 20 ? 0 : start + (after - energy) * HubFixture.Ticks(360);
        Assert.Equal(expectStart, f.Data.getRecordEnergyTime());
    }

    [Fact]
    public void The_countdown_shows_five_fifty_nine_one_second_into_an_interval()
    {
        var f = new HubFixture(Seed(energy: 12));
        var hub = f.OpenHub();
        Assert.Equal(f.Clock.NowTicks, hub.lastClaimTimes);
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        f.World.Step();
        Assert.Equal("05:59", hub.energyLeftTimeShow!.Text);
    }

    /// <summary>
    /// The stored start lies three hours ahead of the clock, so the time away is negative. It must
    /// not take stamina off, and the start must not stay in the future, where it would hold back
    /// regeneration until the clock caught up.
    /// </summary>
    [Fact]
    public void A_clock_set_back_while_away_keeps_the_stored_energy_and_restarts_the_interval()
    {
        var now = new DateTime(2024, 5, 1, 12, 0, 0).Ticks;
        var f = new HubFixture(Seed(energy: 8, intervalStart: now + HubFixture.Ticks(3 * 3600)));
        var hub = f.OpenHub();
        Assert.Equal(8, f.Data.GetEnergy());
        Assert.Equal("8/20", hub.energyShow!.Text);
        Assert.Equal(f.Clock.NowTicks, f.Data.getRecordEnergyTime());
    }

    // energy before, energy stored after, whether the interval start becomes now, whether a battle loads
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(4, 4, false)]   // advertisement (watched in test mode): free
    [InlineData(20, 15, true)]
    [InlineData(21, 16, true)]
    [InlineData(22, 17, true)]
    [InlineData(24, 19, true)]
    [InlineData(25, 20, false)]
    public void Battle_start_costs(int before, int after, bool restarts)
    {
        // A battle costs 5. Going from 20 to 15 crosses below the cap and starts an interval; 25
        // to 20 stays at the cap, so none starts; 5 to 0 was below it already, and the running
        // interval goes on untouched.
        var f = new HubFixture(Seed(energy: before));
        var hub = f.OpenHub();
        long startBefore = f.Data.getRecordEnergyTime();
        // Moves the clock away from the opening time, since otherwise a restarted interval and a
        // kept one would have the same start.
        f.Clock.Advance(TimeSpan.FromSeconds(30));
        hub.toBattleScene();
        hub.toBattleScene(); // a double press pays once and loads once
        Assert.Equal(after, f.Data.GetEnergy());
        Assert.Equal(restarts ? f.Clock.NowTicks : startBefore, f.Data.getRecordEnergyTime());
        Assert.Equal(1, f.Data.gameState);
        Assert.True(f.Data.isInGame);
        Assert.True(f.StepUntilScene(SceneFlow.Battle));
        Assert.Equal(1, f.BattleLoads);
    }

    /// <summary>
    /// Play continues on the values in memory while saving fails: the data object says 15 and the
    /// committed store still says 20. Once saving works again, a single step must write the kept
    /// value without a further change from the player.
    /// </summary>
    [Theory]
    [InlineData(SaveProblem.DiskFull)]
    [InlineData(SaveProblem.ReadOnly)]
    public void A_store_that_cannot_save_leaves_the_hub_working_and_saves_what_it_kept_once_it_can(SaveProblem problem)
    {
        var f = new HubFixture(Seed(energy: 20));
        var hub = f.OpenHub();
        f.Prefs.FailWith = problem;
        f.World.StepSeconds(1);
        hub.toBattleScene();
        Assert.Equal(15, f.Data.GetEnergy());
        Assert.True(f.StepUntilScene(SceneFlow.Battle));
        Assert.Equal(20, f.Prefs.Committed[data.EnergyKey].Int);
        f.Prefs.FailWith = SaveProblem.None;
        f.World.Step();
        Assert.Equal(15, f.Prefs.Committed[data.EnergyKey].Int);
    }

    /// <summary>
    /// With 2 stamina the cost of 5 cannot be paid, so the press takes the advertisement route.
    /// Test mode would count the advertisement as watched, so it is switched off to make the hub
    /// ask the service.
    /// </summary>
    [Fact]
    public void A_failed_advertisement_leaves_the_hub_as_it_was()
    {
        var f = new HubFixture(Seed(energy: 2));
        var hub = f.OpenHub();
        f.Data.isTest = false;
        f.Data.ADTYPE = data.MainAdChannel;
        f.Data.AdService = new RefusingAds();
        hub.toBattleScene();
        Assert.True(f.Log.Contains("广告观看失败或取消"));
        Assert.Equal(0, f.Data.gameState);
        // Gives a scene change started by mistake time to happen before the scene is checked.
        f.World.StepSeconds(0.5f);
        Assert.Equal(SceneFlow.Main, f.Scene);
        Assert.Equal(2, f.Data.GetEnergy());
    }

    private sealed class RefusingAds : IAdService
    {
        /// <summary>
        /// Answers before the call returns, which is why the log can be checked right after the
        /// press, without a step.
        /// </summary>
        public void ShowRewarded(Action<bool> onResult) => onResult(false);
    }

    /// <summary>
    /// The fixture leaves the battle scene unregistered, so the press must find this out before it
    /// takes stamina or sets `gameState`; otherwise the player would pay and stay in the hub.
    /// </summary>
    [Fact]
    public void Without_a_battle_scene_the_button_only_logs_and_costs_nothing()
    {
        var f = new HubFixture(Seed(energy: 10), registerBattle: false);
        var hub = f.OpenHub();
        hub.toBattleScene();
        Assert.Equal(10, f.Data.GetEnergy());
        Assert.Equal(0, f.Data.gameState);
        Assert.True(f.Log.Contains("scene not found: battle"));
    }

    // recordStage, right presses, left presses, shown stage, left arrow shown, right arrow shown
    [Theory]
    [InlineData(1, 0, 0, 1, false, true)]
    [InlineData(5, 8, 0, 13, true, false)]
    [InlineData(5, 12, 0, 13, true, false)]
    [InlineData(5, 0, 4, 1, false, true)]
    [InlineData(5, 0, 9, 1, false, true)]
    [InlineData(96, 8, 0, 100, true, false)]
    [InlineData(100, 0, 0, 100, true, false)]
    public void Arrow_visibility(int record, int rights, int lefts, int shown, bool left, bool right)
    {
        // The panel reaches at most eight stages past the recorded one and never leaves 1 to 100:
        // from 5, both 8 and 12 presses end on 13, and 96 + 8 is cut to 100. An arrow is hidden at
        // the end it points to, and presses beyond that end change nothing.
        var f = new HubFixture(Seed(stage: record));
        var hub = f.OpenHub();
        for (int i = 0; i < rights; i++) hub.rightSwitchStage();
        for (int i = 0; i < lefts; i++) hub.leftSwitchStage();
        Assert.Equal(shown, hub.currentStage);
        Assert.Equal(left, hub.leftArrow!.ActiveSelf);
        Assert.Equal(right, hub.rightArrow!.ActiveSelf);
        Assert.Equal(shown, f.Data.selectStage);
    }

    [Fact]
    public void A_locked_stage_shows_its_unlock_hint_lock_button_and_first_wave_and_cannot_start()
    {
        // The stored wave 3 belongs to stage 5, the one reached. Stage 6 is locked and therefore
        // starts its label at wave 1.
        var f = new HubFixture(Seed(stage: 5, wave: 3, energy: 20));
        var hub = f.OpenHub();
        hub.rightSwitchStage();
        Assert.Equal("第六章", hub.stageNum!.Text);
        Assert.False(hub.isOpen);
        Assert.True(hub.stageCover!.ActiveSelf);
        Assert.Equal("通过第五章解锁", hub.stageCoverInfo!.Text);
        Assert.True(hub.battleBtnLock!.ActiveSelf);
        Assert.False(hub.battleBtnUnlock!.ActiveSelf);
        Assert.False(hub.battleADBtn!.ActiveSelf);
        Assert.Equal("1 / " + MaxWave(f, 6), hub.waveNum!.Text);
        hub.initEnergyNeed(); // the stamina check must not bring the battle button back over the lock
        Assert.False(hub.battleBtnUnlock.ActiveSelf);
        hub.toBattleScene();
        Assert.Equal(20, f.Data.GetEnergy());
        Assert.Equal(0, f.Data.gameState);
    }

    /// <summary>
    /// The reached stage shows the stored wave against its last one, while a stage before it counts
    /// as cleared and shows its last wave on both sides.
    /// </summary>
    [Fact]
    public void Cleared_and_reached_stages_show_their_wave_labels_names_and_titles()
    {
        var f = new HubFixture(Seed(stage: 12, wave: 3));
        var hub = f.OpenHub();
        Assert.Equal("第十二章", hub.stageNum!.Text);
        Assert.Equal("3 / " + MaxWave(f, 12), hub.waveNum!.Text);
        Assert.Equal(f.Tables.refresh.First(r => r.stage == 12).stageName, hub.stageName!.Text);
        hub.leftSwitchStage();
        hub.leftSwitchStage();
        Assert.Equal("第十章", hub.stageNum.Text);
        Assert.Equal(MaxWave(f, 10) + " / " + MaxWave(f, 10), hub.waveNum.Text);
        Assert.True(hub.isOpen);
        Assert.False(hub.stageCover!.ActiveSelf);
    }

    [Fact]
    public void A_stage_without_a_wave_record_keeps_the_previous_name()
    {
        // Loads its own tables because the next line cuts `refresh` down; the fixture's default
        // tables are shared by the tests through a static field, and the change would leak into
        // them.
        var tables = HubFixture.LoadShipped();
        tables.refresh = tables.refresh.Where(r => r.stage <= 3).ToArray();
        var f = new HubFixture(Seed(stage: 3), tables);
        var hub = f.OpenHub();
        string name3 = hub.stageName!.Text;
        var picture = hub.stageImage!.Sprite;
        hub.rightSwitchStage();
        Assert.Equal("第四章", hub.stageNum!.Text);
        Assert.Equal(name3, hub.stageName.Text);
        Assert.Same(picture, hub.stageImage.Sprite);
        Assert.Equal("1 / 1", hub.waveNum!.Text);
    }

    [Fact]
    public void Winning_the_last_stage_leaves_the_panel_on_it_with_nothing_beyond()
    {
        // A stored stage one past the total is the state after the last win. The panel has to fall
        // back to the last stage and treat it as cleared, with full waves and no way further
        // right.
        var f = new HubFixture(Seed(stage: data.TotalStages + 1));
        var hub = f.OpenHub();
        Assert.Equal(data.TotalStages, hub.currentStage);
        Assert.True(hub.isOpen);
        Assert.False(hub.rightArrow!.ActiveSelf);
        hub.rightSwitchStage();
        Assert.Equal(data.TotalStages, hub.currentStage);
        Assert.Equal(MaxWave(f, 100) + " / " + MaxWave(f, 100), hub.waveNum!.Text);
    }

    [Fact]
    public void The_chest_row_gets_the_fixed_ids_on_the_first_two_stages_and_the_table_ids_later()
    {
        var f = new HubFixture(Seed(stage: 3));
        var hub = f.OpenHub();
        // Only rows with a positive `openBoxId` give a chest, and the ids and their waves must
        // stay in the same table order, since the two lists are matched by position.
        var third = f.Tables.refresh.Where(r => r.stage == 3 && r.openBoxId > 0).ToArray();
        Assert.Equal(third.Select(r => r.openBoxId), hub.boxId);
        Assert.Equal(third.Select(r => r.wave), hub.rewardWave);
        hub.leftSwitchStage();
        Assert.Equal([18, 19, 20], hub.boxId);
        hub.leftSwitchStage();
        Assert.Equal([15, 16, 17], hub.boxId);
    }

    [Fact]
    public void Keyboard_switches_stages_and_escape_opens_and_closes_the_panels()
    {
        var f = new HubFixture(Seed(stage: 4, interrupted: true, lessonsSeen: true));
        var hub = f.OpenHub();
        Assert.True(hub.interruptUI!.ActiveSelf);
        Press(f, Key.Left);
        Assert.Equal(4, hub.currentStage); // the prompt covers the stage panel
        Press(f, Key.Escape);
        Assert.False(hub.interruptUI.ActiveSelf);
        Assert.True(f.Data.LoadBattleInterrupted()); // closing it is not discarding it
        Press(f, Key.Left);
        Assert.Equal(3, hub.currentStage);
        Press(f, Key.Right);
        Press(f, Key.Right);
        Assert.Equal(5, hub.currentStage);
        Press(f, Key.Escape);
        Assert.True(hub.setNode!.ActiveSelf);
        Press(f, Key.Left);
        Assert.Equal(5, hub.currentStage);
        // With the question open over the settings, Escape closes only the upper panel; a second
        // press closes the settings.
        hub.askClearAllData();
        Press(f, Key.Escape);
        Assert.False(hub.clearConfirm!.ActiveSelf);
        Assert.True(hub.setNode.ActiveSelf);
        Press(f, Key.Escape);
        Assert.False(hub.setNode.ActiveSelf);
    }

    /// <summary>
    /// The key press takes effect in the step that follows, so both belong together; asserting
    /// without the step would read the state before the key.
    /// </summary>
    private static void Press(HubFixture f, Key key)
    {
        f.World.Input.KeyPress(key);
        f.World.Step();
    }

    [Fact]
    public void Resuming_an_interrupted_battle_costs_nothing_and_loads_its_stage()
    {
        var f = new HubFixture(p =>
        {
            Seed(energy: 3, stage: 6, interrupted: true)(p);
            p.SetInt(data.InterruptStageKey, 4);
        });
        var hub = f.OpenHub();
        hub.toBattleSceneForRecord();
        // The ordinary button pressed after resuming must not start a second battle: the stamina
        // stays 3, the selected stage stays 4 although 6 is reached, and the scene loads once.
        hub.toBattleScene();
        Assert.Equal(4, f.Data.selectStage);
        Assert.Equal(3, f.Data.GetEnergy());
        Assert.False(hub.interruptUI!.ActiveSelf);
        Assert.True(f.StepUntilScene(SceneFlow.Battle));
        Assert.Equal(1, f.BattleLoads);
    }

    [Fact]
    public void Discarding_an_interrupted_battle_deletes_the_snapshot()
    {
        var f = new HubFixture(p =>
        {
            // `Seed` returns a delegate, so it is called on the same store here before the
            // snapshot keys are added.
            Seed(interrupted: true)(p);
            p.SetInt(data.InterruptStageKey, 4);
            p.SetInt(data.SilverCoinKey, 70);
            p.SetString(data.MoudleIdListKey, "1,2");
        });
        var hub = f.OpenHub();
        hub.cancelRecord();
        f.World.Step();
        Assert.False(hub.interruptUI!.ActiveSelf);
        foreach (var key in new[] { data.BattleInterruptedKey, data.InterruptStageKey, data.SilverCoinKey, data.MoudleIdListKey })
            Assert.False(f.Prefs.Committed.ContainsKey(key), key);
    }

    [Fact]
    public void Discarding_never_leaves_the_resume_flag_over_a_half_erased_snapshot()
    {
        var f = new HubFixture(p =>
        {
            Seed(interrupted: true)(p);
            p.SetInt(data.InterruptStageKey, 4);
            p.SetInt(data.InterruptWaveKey, 3);
            p.SetString(data.MoudleIdListKey, "1,2");
        });
        // The hub is opened before the handler below is attached, so the list holds only states
        // committed from the discard on.
        var hub = f.OpenHub();
        var states = new List<bool>();
        // Every commit is a state a crash could leave; the flag may stand only over a whole snapshot.
        f.Prefs.AfterCommit += p => states.Add(!p.Committed.ContainsKey(data.BattleInterruptedKey)
            || (p.Committed.ContainsKey(data.InterruptStageKey) && p.Committed.ContainsKey(data.MoudleIdListKey)));
        hub.cancelRecord();
        f.World.Step();
        // `Assert.All` passes on an empty list, so without this line a discard that committed
        // nothing would go unnoticed.
        Assert.NotEmpty(states);
        Assert.All(states, Assert.True);
    }

    /// <summary>
    /// The battle costs 5 of the 20 stamina, and the stage and the interruption are changed while
    /// the battle scene is active. The hub after the return is a new component, so its values must
    /// come from the data object and not from the first hub.
    /// </summary>
    [Fact]
    public void Returning_from_a_battle_rereads_progress_energy_and_the_prompt()
    {
        var f = new HubFixture(Seed(energy: 20, stage: 2));
        var hub = f.OpenHub();
        hub.toBattleScene();
        Assert.True(f.StepUntilScene(SceneFlow.Battle));
        f.Data.AddStage(3);
        f.Data.SaveBattleInterrupted(1);
        f.Data.gameState = 0;
        SceneFlow.GoTo(f.World, SceneFlow.Main);
        Assert.True(f.StepUntilScene(SceneFlow.Main));
        f.World.StepSeconds(0.3f);
        var back = f.Hub;
        Assert.NotSame(hub, back);
        Assert.Equal(3, back.recordStage);
        Assert.Equal("第三章", back.stageNum!.Text);
        Assert.Equal("15/20", back.energyShow!.Text);
        Assert.True(back.interruptUI!.ActiveSelf);
    }

    [Fact]
    public void Settings_bind_the_volumes_on_first_opening_and_erasing_asks_first()
    {
        var f = new HubFixture(Seed(energy: 9, stage: 7));
        var hub = f.OpenHub();
        var v = Bulwark.Game.Audio.voice.Of(f.World)!;
        // The volume is set before the panel first opens, so the slider has to take its value from
        // the voice; the slider moved below then checks the other direction.
        v.SetMusicVolume(0.4f);
        hub.openSet();
        Assert.Equal(0.4f, hub.musicSlider!.Value, 3);
        hub.sfxSlider!.Value = 0.25f;
        Assert.Equal(0.25f, v.SFXVolume, 3);
        hub.closeSet();
        Assert.False(hub.setNode!.ActiveSelf);

        hub.openSet();
        hub.askClearAllData();
        f.World.Step();
        Assert.True(hub.clearConfirm!.ActiveSelf);
        // The fallback of 1 differs from the seeded 7, so reading 7 shows that neither asking nor
        // cancelling has erased the key.
        Assert.Equal(7, f.Prefs.GetInt(data.StageKey, 1));
        hub.cancelClearAllData();
        Assert.Equal(7, f.Prefs.GetInt(data.StageKey, 1));

        hub.askClearAllData();
        hub.clearAllData();
        Assert.Equal(1, f.Data.GetStage());
        Assert.Equal(20, f.Data.energy); // the cache holds what an empty store means
        // The game starts over from its first scene: a fresh player goes straight into battle.
        Assert.True(f.StepUntilScene(SceneFlow.Battle));
    }

    [Fact]
    public void Quitting_commits_and_raises_the_flag_the_host_polls()
    {
        var f = new HubFixture(Seed());
        var hub = f.OpenHub();
        // Written without a save or a step, so the value can be in `Committed` at the end only if
        // quitting commits it.
        f.Prefs.SetInt("probe", 5);
        Assert.False(GameBoot.QuitRequested(f.World));
        hub.quitGame();
        Assert.True(GameBoot.QuitRequested(f.World));
        Assert.Equal(5, f.Prefs.Committed["probe"].Int);
    }

    [Fact]
    public void Gold_and_diamond_labels_follow_data_while_the_hub_shows()
    {
        var f = new HubFixture(Seed());
        var hub = f.OpenHub();
        // No step follows the two additions, so the labels have to change as part of the calls
        // themselves and not on the next frame.
        f.Data.AddGold(1500);
        f.Data.AddDiamond(42);
        Assert.Equal("1.5k", hub.coinShow!.Text);
        Assert.Equal("42", hub.diamondShow!.Text);
    }

    [Fact]
    public void The_hub_plays_its_music_and_every_button_plays_the_touch_sound()
    {
        var f = new HubFixture(Seed());
        var hub = f.OpenHub();
        Assert.Equal(Bulwark.Game.Audio.SoundBank.MusicName(0), f.World.Audio is SilentAudio s ? s.MusicName : null);
        // Remembers how many sounds were played so far, so that a touch sound from before the
        // click cannot satisfy the check.
        int before = ((SilentAudio)f.World.Audio).Shots.Count;
        hub.setNode!.SetActive(true);
        f.World.Step();
        hub.setNode.Find("Close")!.GetComponent<Bulwark.Engine.UI.Button>()!.Click();
        Assert.Contains(((SilentAudio)f.World.Audio).Shots.Skip(before), shot => shot.Name.EndsWith("touch", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the wave of the last matching row, not the largest one, so it relies on the table
    /// listing a stage's waves in rising order. A stage without rows gives 1.
    /// </summary>
    private static int MaxWave(HubFixture f, int stage)
    {
        int m = 1;
        foreach (var r in f.Tables.refresh) if (r.stage == stage) m = r.wave;
        return m;
    }
}
