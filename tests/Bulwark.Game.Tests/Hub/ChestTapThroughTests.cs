/*
 * Checks that taps meant for the chest popup do not also press the battle button beneath it. The
 * test opens a chest, taps one screen point at a fixed rhythm until the popup closes, and then
 * confirms that no battle loaded and no energy was spent. A last tap on the uncovered button must
 * still work, which rules out a button that was simply left dead.
 */
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Chests;

namespace Bulwark.Game.Tests.Hub;

public class ChestTapThroughTests
{
    /// <summary>
    /// Wave 4 puts wave 3 behind the player, which makes the first chest of stage 1 openable.
    /// </summary>
    private static Action<MemoryPrefs> Seed => p =>
    {
        p.SetInt(data.StageKey, 1);
        p.SetInt(data.WaveKey, 4);
        p.SetInt(help.HelpKey, 1);
    };

    // Taps land where the battle button sits under the popup, as a player tapping "anywhere" would.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 6, false)]
    [InlineData(4, 1, false)]
    [InlineData(12, 12, false)]
    [InlineData(1, 1, true)]
    [InlineData(6, 0, true)]
    public void Taps_that_go_through_the_chest_popup_never_start_a_battle(int holdFrames, int gapFrames, bool onTheHint)
    {
        var f = new HubFixture(Seed);
        var hub = f.OpenHub();
        var battle = hub.battleBtnUnlock!;
        var at = Ui.ScreenPoint(onTheHint ? hub.closeIconNode! : battle);
        int energy = f.Data.GetEnergy();
        hub.boxForStage[0].GetComponent<openBox>()!.touchForBox();
        var input = f.World.Input;
        // Counts frames across holds and gaps; the loop gives up after 3600 of them, so a popup
        // that never closes fails the assertion instead of hanging.
        int frames = 0;
        while (hub.boxShowNode!.ActiveSelf && frames < 60 * 60)
        {
            input.PointerDown(0, at);
            for (int i = 0; i < holdFrames; i++) { f.World.Step(); frames++; }
            input.PointerUp(0, at);
            // With a gap of 0 the next press follows the release within the same frame.
            for (int i = 0; i < gapFrames; i++) { f.World.Step(); frames++; }
        }
        Assert.False(hub.boxShowNode.ActiveSelf, "the popup never closed");
        // Leaves half a second for a battle load started by the closing tap to show up.
        f.World.StepSeconds(0.5f);
        Assert.Equal(0, f.BattleLoads);
        Assert.Equal(energy, f.Data.GetEnergy());
        Assert.True(battle.ActiveInHierarchy);

        // A tap that begins after the popup closed is the player's own and starts the battle.
        at = Ui.ScreenPoint(battle);
        input.PointerDown(0, at);
        f.World.Step();
        input.PointerUp(0, at);
        f.World.StepSeconds(1f);
        Assert.True(f.Data.GetEnergy() < energy || f.BattleLoads > 0, "a fresh tap on the battle button did nothing");
    }
}
