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
    [InlineData(17, 1200.0, 20, 1080.0)]          // settled to 20, countdown still running
    [InlineData(10, 86400.0, 20, 0.0)]            // a day away: capped, regeneration stopped
    [InlineData(19, 359.0, 19, 0.0 + 0)]          // not a full interval yet: start unchanged
    [InlineData(19, 360.0, 20, 360.0)]
    [InlineData(3, 3599.0, 12, 3240.0)]
    [InlineData(5, -600.0, 5, double.NaN)]        // clock set back: nothing added, interval restarts now
    public void Energy_settlement(int energy, double secondsAway, int expectEnergy, double expectStartAfterStored)
    {
        long stored = Now - HubFixture.Ticks(secondsAway);
        var s = EnergyRules.Settle(energy, stored, Now, 0);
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
        var s = EnergyRules.Settle(12, stored, Now, 0);
        Assert.Equal(12, s.Energy);
        Assert.Equal(Now, s.IntervalStart);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(27)]
    public void Full_energy_is_not_settled(int energy)
    {
        var s = EnergyRules.Settle(energy, Now - HubFixture.Ticks(5000), Now, 1234);
        Assert.False(s.Changed);
        Assert.Equal(1234, s.IntervalStart);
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
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(5, false)]
    public void Paying_restarts_the_interval_only_when_it_drops_below_the_cap(int before, bool restarts)
        => Assert.Equal(restarts, EnergyRules.RestartsIntervalOnPay(before));
}
