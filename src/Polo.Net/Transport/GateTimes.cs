namespace Polo.Net.Transport;

/// <summary>
/// How the takers of the server's gate fared: times they took it (the receive threads a packet each),
/// how long they waited and held it (in stopwatch ticks), the waits over a tenth of a millisecond,
/// the holds over a millisecond and the longest, and the packets left to the poll because the gate
/// stayed taken.
/// </summary>
public struct GateTimes
{
    public long Packets { get; private set; }
    public long WaitTicks { get; private set; }
    public long HoldTicks { get; private set; }
    public long LongWaits { get; private set; }
    public long GaveUp { get; private set; }
    public long LongHolds { get; private set; }
    public long LongestHoldTicks { get; private set; }

#pragma warning disable RS0030 // a measure of the gate, not a time anything is decided on
    private static readonly long LongWait = System.Diagnostics.Stopwatch.Frequency / 10_000;
    private static readonly long LongHold = System.Diagnostics.Stopwatch.Frequency / 1_000;

    public static double MicrosecondsPerTick => 1e6 / System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030

    public void Add(long waited, long held)
    {
        Packets++;
        WaitTicks += waited;
        HoldTicks += held;
        if (waited > LongWait)
            LongWaits++;
        if (held > LongHold)
            LongHolds++;
        LongestHoldTicks = Math.Max(LongestHoldTicks, held);
    }

    public void LeftToThePoll() => GaveUp++;

    public void Merge(GateTimes other)
    {
        Packets += other.Packets;
        WaitTicks += other.WaitTicks;
        HoldTicks += other.HoldTicks;
        LongWaits += other.LongWaits;
        GaveUp += other.GaveUp;
        LongHolds += other.LongHolds;
        LongestHoldTicks = Math.Max(LongestHoldTicks, other.LongestHoldTicks);
    }
}
