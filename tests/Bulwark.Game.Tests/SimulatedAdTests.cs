/*
 * Runs the simulated rewarded ad in a bare World and checks the answers its callback gives. The
 * first test shows the card, steps once so that it takes hold, waits, taps a fixed screen point,
 * and then reads the result list, IsShowing and the time scale. The second asks twice with no step
 * between.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Ads;

namespace Bulwark.Game.Tests;

public class SimulatedAdTests
{
    /// <summary>
    /// The sums come to (630, 1200) and (360, 460). They must match where the card draws its
    /// buttons, or the taps miss.
    /// </summary>
    private static readonly Vector2 Close = new(360 + 270, 640 + 560);
    private static readonly Vector2 Claim = new(360, 640 - 180);

    private static void Tap(World w, Vector2 p)
    {
        w.Input.PointerDown(0, p);
        w.Input.PointerUp(0, p);
        w.Step(2);
    }

    [Theory]
    [InlineData(1f, "claim", true)]   // watched to the end, then claimed
    [InlineData(1f, "close", false)]  // closed before the end
    [InlineData(0.2f, "claimEarly", null)] // claim is dead until the countdown ends: no answer yet
    public void CardAnswersOnceWithTheRightResult(float waitSeconds, string action, bool? expected)
    {
        var w = new World();
        var ads = new SimulatedAdService(w) { Seconds = 0.5f };
        var results = new List<bool>();
        ads.ShowRewarded(results.Add);
        w.Step();
        Assert.Equal(0f, w.Time.TimeScale); // the game waits behind the card
        // The countdown lasts 0.5 seconds, so a wait of 1 outlasts it and 0.2 does not. It has to
        // run although the time scale is 0.
        w.StepSeconds(waitSeconds);
        Tap(w, action == "close" ? Close : Claim);
        if (expected is null)
        {
            Assert.Empty(results);
            Assert.True(ads.IsShowing);
            return;
        }
        Assert.Equal(new[] { expected.Value }, results);
        Assert.False(ads.IsShowing);
        Assert.Equal(1f, w.Time.TimeScale);
        // A tap where the button was must not answer a second time.
        Tap(w, Claim);
        Assert.Single(results);
    }

    [Fact]
    public void SecondRequestWhileShowingIsRefusedAtOnce()
    {
        var w = new World();
        var ads = new SimulatedAdService(w);
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowRewarded(first.Add);
        ads.ShowRewarded(second.Add);
        Assert.Equal(new[] { false }, second);
        Assert.Empty(first);
    }
}
