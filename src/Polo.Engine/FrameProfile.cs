namespace Polo.Engine;

/// <summary>
/// Where a device's frames go, phase by phase. Off until a host hands it a timestamp source
/// (a bench gives it the stopwatch), so the engine itself never reads a clock.
/// </summary>
public sealed class FrameProfile
{
    private readonly long[] ticks = new long[Enum.GetValues<FramePhase>().Length];
    private long mark;

    /// <summary>Ticks of some steady clock; null switches the profile off.</summary>
    public Func<long>? Timestamp { get; set; }

    /// <summary>Ticks per second of <see cref="Timestamp"/>.</summary>
    public long TicksPerSecond { get; set; } = TimeSpan.TicksPerSecond;

    public long Frames { get; private set; }

    public double Seconds(FramePhase phase) => ticks[(int)phase] / (double)TicksPerSecond;

    public double TotalSeconds => ticks.Sum() / (double)TicksPerSecond;

    public void Reset()
    {
        Array.Clear(ticks);
        Frames = 0;
    }

    /// <summary>One line: each phase's share of the time, largest first.</summary>
    public string Summary()
    {
        var total = Math.Max(1L, ticks.Sum());
        var parts = Enum.GetValues<FramePhase>()
            .OrderByDescending(p => ticks[(int)p])
            .Select(p => $"{p} {100.0 * ticks[(int)p] / total:F0}%");
        return string.Join(", ", parts);
    }

    internal void Begin()
    {
        if (Timestamp is not { } now) return;
        mark = now();
        Frames++;
    }

    internal void Lap(FramePhase phase)
    {
        if (Timestamp is not { } now) return;
        var t = now();
        ticks[(int)phase] += t - mark;
        mark = t;
    }
}
