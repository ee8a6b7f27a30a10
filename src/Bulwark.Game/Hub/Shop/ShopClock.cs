using Bulwark.Game.Data;
using System.Globalization;

namespace Bulwark.Game.Hub.Shop;

/// <summary>The shop's clocks: the daily replacement of the goods and the chest slots' cooldowns.</summary>
public static class ShopClock
{
    /// <summary>The goods are replaced once a day.</summary>
    public const long RefreshPeriodTicks = TimeSpan.TicksPerDay;

    /// <summary>
    /// A stored time can lie ahead of now by at most one period (the next replacement, or a cooldown
    /// started a moment ago). One further ahead was written while the clock was briefly far ahead;
    /// honouring it would freeze the shop until the clock caught up, so it counts as now.
    /// </summary>
    public static bool TooFarAhead(long storedTicks, long nowTicks, long periodTicks) => storedTicks - nowTicks > periodTicks;

    /// <summary>Time left as hours, minutes and seconds, with whole days in front from a day on.</summary>
    public static string CountdownText(double seconds, Bulwark.Engine.World? world = null)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        string clock = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
        if (span.Days <= 0) return clock;
        string days = span.Days.ToString(CultureInfo.InvariantCulture);
        return world is null ? days + "天" + clock : world.F("{0}天", days) + clock;
    }
}
