namespace Polo.Engine;

/// <summary>A clock that only moves when told to; tests use it for timed rewards.</summary>
public sealed class ManualClock(long ticks) : IClock
{
    public long NowTicks { get; set; } = ticks;

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0).Ticks) { }

    public void Advance(TimeSpan span) => NowTicks += span.Ticks;
}
