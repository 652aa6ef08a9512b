namespace Polo.Engine;

/// <summary>The local date-time as 100-nanosecond ticks. Game code reads time only through this.</summary>
public interface IClock
{
    long NowTicks { get; }
}

public sealed class SystemClock : IClock
{
    public long NowTicks => DateTime.Now.Ticks;
}

/// <summary>A clock that only moves when told to; tests use it for timed rewards.</summary>
public sealed class ManualClock(long ticks) : IClock
{
    public long NowTicks { get; set; } = ticks;

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0).Ticks) { }

    public void Advance(TimeSpan span) => NowTicks += span.Ticks;
}

/// <summary>Reads the running device's clock.</summary>
public static class LocalClock
{
    public static long NowTicks => Device.Current.Clock.NowTicks;
    public static DateTime Now => new(NowTicks);
}
