using System.Globalization;

namespace Bulwark.Game.Hub;

/// <summary>
/// Stamina rules of the hub: a displayed maximum of 20, one point every 360 seconds below it,
/// 5 per battle. Times are local-clock tick counts (100 ns since 1 January of year 1).
/// </summary>
public static class EnergyRules
{
    public const int Max = 20;
    public const int BattleCost = 5;
    public const float IntervalSeconds = 360f;
    public const long IntervalTicks = 360L * TimeSpan.TicksPerSecond;

    /// <summary>What the hub start makes of the stored count and interval start.</summary>
    public readonly record struct Settlement(int Energy, long IntervalStart, bool Changed);

    /// <summary>
    /// Settles the regeneration since the interval start, by whole intervals, keeping the part of
    /// the running one already elapsed; the same whether the game was closed or the hub was left open
    /// across a stall. A start that is not a usable date counts as none; one later than now (the
    /// clock was set back) adds nothing and restarts the interval now, so stored energy is never lost
    /// to a clock change. At the cap or above no interval runs: the start is 0.
    /// </summary>
    public static Settlement Settle(int energy, long storedStart, long now)
    {
        if (energy >= Max) return new Settlement(energy, 0, storedStart != 0);
        long t = IsDate(storedStart) ? storedStart : 0;
        if (t == 0 || t > now) return new Settlement(energy, now, true);
        float seconds = (float)((now - t) / (double)TimeSpan.TicksPerSecond);
        int n = (int)(seconds / IntervalSeconds);
        long e = (long)energy + n;
        if (e >= Max) return new Settlement(Max, 0, true);
        return new Settlement((int)e, t + n * IntervalTicks, n > 0);
    }

    /// <summary>A tick count the clock can actually show.</summary>
    public static bool IsDate(long ticks) => ticks > 0 && ticks <= DateTime.MaxValue.Ticks;

    /// <summary>Seconds left in the running interval, in single precision.</summary>
    public static float Remaining(long intervalStart, long now)
        => IntervalSeconds - (float)((now - intervalStart) / (double)TimeSpan.TicksPerSecond);

    /// <summary>The countdown text: minutes and seconds while time is left, else the raw value with one decimal.</summary>
    public static string CountdownText(float remaining)
    {
        if (remaining <= 0) return remaining.ToString("F1", CultureInfo.InvariantCulture);
        var span = TimeSpan.FromSeconds(remaining);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }

    /// <summary>Whole seconds shown by <see cref="CountdownText"/> (to redraw only when it changes).</summary>
    public static int CountdownKey(float remaining)
    {
        if (remaining <= 0) return int.MinValue;
        var span = TimeSpan.FromSeconds(remaining);
        return span.Minutes * 60 + span.Seconds;
    }

    /// <summary>
    /// Whether paying for a battle from this count starts the interval (20-24 drop below the cap, where
    /// no interval was running).
    /// </summary>
    public static bool RestartsIntervalOnPay(int energyBefore) => energyBefore >= Max && energyBefore - BattleCost < Max;

    /// <summary>
    /// The interval start after stamina is added (a purchase): none at the cap, a running interval keeps
    /// its progress, and one starts now when none was running.
    /// </summary>
    public static long StartAfterGain(int energyAfter, long currentStart, long now)
        => energyAfter >= Max ? 0 : currentStart != 0 ? currentStart : now;
}
