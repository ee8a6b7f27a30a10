namespace Bulwark.Engine;

/// <summary>The local wall clock, as 100-nanosecond ticks of local time (what saved timestamps use).</summary>
public interface IClock
{
    long NowTicks { get; }
}

public sealed class SystemClock : IClock
{
    public long NowTicks => DateTime.Now.Ticks;
}

/// <summary>A clock tests move by hand.</summary>
public sealed class ManualClock : IClock
{
    public long NowTicks { get; set; }
    public ManualClock(DateTime start) => NowTicks = start.Ticks;
    public void Advance(TimeSpan span) => NowTicks += span.Ticks;
}
