using Bulwark.Game.Hub;

namespace Bulwark.Game.Tests.Hub;

public class HubRulesTests
{
    [Theory]
    [InlineData(0, "零")]
    [InlineData(1, "一")]
    [InlineData(10, "十")]
    [InlineData(11, "十一")]
    [InlineData(12, "十二")]
    [InlineData(20, "二十")]
    [InlineData(99, "九十九")]
    [InlineData(100, "一百")]
    [InlineData(101, "一百零一")]
    [InlineData(110, "一百一十")]
    [InlineData(1005, "一千零五")]
    [InlineData(10010, "一万零一十")]
    public void Chinese_numerals(int n, string text) => Assert.Equal(text, main.ConvertToChineseNumber(n));

    private static readonly long Now = new DateTime(2024, 5, 1, 12, 0, 0).Ticks;

    // storedOffset: seconds before now at which the stored interval began (negative: a start in the future);
    // null: nothing stored. expectStart: seconds after the stored start, "now" as NaN, 0 when stopped.
    [Theory]
    [InlineData(17, 1200.0, 20, 0.0)]             // settled to exactly 20: regeneration stops
    [InlineData(10, 86400.0, 20, 0.0)]            // a day away: capped, regeneration stopped
    [InlineData(19, 359.0, 19, 0.0 + 0)]          // not a full interval yet: start unchanged
    [InlineData(19, 360.0, 20, 0.0)]
    [InlineData(19, 1e9, 20, 0.0)]                // decades away: no overflow past the cap
    [InlineData(3, 3599.0, 12, 3240.0)]
    [InlineData(5, -600.0, 5, double.NaN)]        // clock set back: nothing added, interval restarts now
    public void Energy_settlement(int energy, double secondsAway, int expectEnergy, double expectStartAfterStored)
    {
        long stored = Now - HubFixture.Ticks(secondsAway);
        var s = EnergyRules.Settle(energy, stored, Now);
        Assert.Equal(expectEnergy, s.Energy);
        if (double.IsNaN(expectStartAfterStored)) Assert.Equal(Now, s.IntervalStart);
        else if (expectEnergy >= EnergyRules.Max && expectStartAfterStored == 0) Assert.Equal(0, s.IntervalStart);
        else Assert.Equal(stored + HubFixture.Ticks(expectStartAfterStored), s.IntervalStart);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(long.MaxValue)]
    public void Settlement_with_no_or_unusable_start_begins_an_interval_now(long stored)
    {
        var s = EnergyRules.Settle(12, stored, Now);
        Assert.Equal(12, s.Energy);
        Assert.Equal(Now, s.IntervalStart);
    }

    // A start left stored at the cap would refill the stamina the next time it drops below.
    [Theory]
    [InlineData(20, 5000.0, true)]
    [InlineData(27, 5000.0, true)]
    [InlineData(20, double.NaN, false)]
    public void At_the_cap_or_above_no_interval_runs(int energy, double storedSecondsAgo, bool changed)
    {
        long stored = double.IsNaN(storedSecondsAgo) ? 0 : Now - HubFixture.Ticks(storedSecondsAgo);
        var s = EnergyRules.Settle(energy, stored, Now);
        Assert.Equal(energy, s.Energy);
        Assert.Equal(0, s.IntervalStart);
        Assert.Equal(changed, s.Changed);
    }

    // energy after the gain, the running start (seconds before now; NaN: none), the start after (NaN: now, 0: none)
    [Theory]
    [InlineData(12, 100.0, 100.0)]
    [InlineData(12, double.NaN, double.NaN)]
    [InlineData(20, 100.0, 0.0)]
    [InlineData(25, double.NaN, 0.0)]
    public void Stamina_bought_keeps_a_running_interval(int after, double runningAgo, double expectAgo)
    {
        long running = double.IsNaN(runningAgo) ? 0 : Now - HubFixture.Ticks(runningAgo);
        long expect = double.IsNaN(expectAgo) ? Now : expectAgo == 0 ? 0 : Now - HubFixture.Ticks(expectAgo);
        Assert.Equal(expect, EnergyRules.StartAfterGain(after, running, Now));
    }

    [Theory]
    [InlineData(359f, "05:59")]
    [InlineData(359.4f, "05:59")]
    [InlineData(360f, "06:00")]
    [InlineData(61f, "01:01")]
    [InlineData(0.5f, "00:00")]
    [InlineData(0f, "0.0")]
    [InlineData(-0.0166f, "-0.0")]
    public void Countdown_text(float remaining, string text) => Assert.Equal(text, EnergyRules.CountdownText(remaining));

    [Theory]
    [InlineData(20, true)]
    [InlineData(21, true)]
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(5, false)]
    public void Paying_restarts_the_interval_only_when_it_drops_below_the_cap(int before, bool restarts)
        => Assert.Equal(restarts, EnergyRules.RestartsIntervalOnPay(before));
}
