/*
 * Opens the hub over a store seeded with impossible numbers and checks what the screen shows and
 * whether a battle can still start. HubFixture applies the seed before the hub opens, so the bad
 * values pass through data on their way to the labels, the stage view and the team figures.
 */
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;

namespace Bulwark.Game.Tests.Hub;

/// <summary>The hub over a store holding values play can never produce.</summary>
public class AbsurdStoreHubTests
{
    /// <summary>
    /// Sets HelpKey ahead of the test's own values, so a test can still overwrite it.
    /// </summary>
    private static Action<MemoryPrefs> Seed(Action<MemoryPrefs> more) => p =>
    {
        p.SetInt(help.HelpKey, 1);
        more(p);
    };

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_stage_of_zero_or_below_opens_stage_one_and_is_logged(int stored)
    {
        // Energy is seeded with 20, the cost side of the "999/20" label below, so that only the
        // bad stage could stop the battle from starting.
        var f = new HubFixture(Seed(p => { p.SetInt(data.StageKey, stored); p.SetInt(data.EnergyKey, 20); }));
        var hub = f.OpenHub();
        Assert.Equal(1, hub.recordStage);
        Assert.Equal("第一章", hub.stageNum!.Text);
        Assert.True(hub.isOpen);
        Assert.False(hub.stageCover!.ActiveSelf);
        Assert.True(hub.battleBtnUnlock!.ActiveSelf);
        Assert.True(f.Log.Contains("saved \"stage\" holds"));
        hub.toBattleScene();
        Assert.True(f.StepUntilScene(Bulwark.Game.Data.SceneFlow.Battle));
        Assert.Equal(1, f.BattleLoads);
        Assert.Equal(1, f.Data.selectStage);
    }

    [Fact]
    public void Absurd_currencies_stamina_and_team_level_are_shown_within_their_ranges()
    {
        var f = new HubFixture(Seed(p =>
        {
            p.SetInt(data.GoldKey, -500);
            p.SetInt(data.DiamondKey, int.MinValue);
            p.SetInt(data.EnergyKey, 100000);
            p.SetInt("teamLevel_0", 100000);
        }));
        var hub = f.OpenHub();
        Assert.Equal("0", hub.coinShow!.Text);
        Assert.Equal("0", hub.diamondShow!.Text);
        Assert.Equal("999/20", hub.energyShow!.Text);
        var team = f.World.FindComponent<battleData>("battleData")!;
        Assert.Equal(10, team.level);
        // Level 10 means nine steps of growth: 50 * 1.1^9 is about 117.9, cut to 117. An
        // uncorrected level of 100000 would overflow the float.
        Assert.Equal((int)(MathF.Pow(1.1f, 9) * 50), team.selfHarm);
    }
}
