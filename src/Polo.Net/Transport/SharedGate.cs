namespace Polo.Net.Transport;

/// <summary>
/// A gate with a shared side, which many threads hold at once, and an exclusive side, which one holds
/// alone. Unlike <see cref="ReaderWriterLockSlim"/>, a thread waiting for the exclusive side does not
/// stop new ones from taking the shared side: it waits for a moment when none holds it. So a shared
/// holder descheduled on a busy machine delays only the exclusive side's taker, never the other
/// shared holders, and the exclusive side, taken for microseconds, is found free between them.
/// Not reentrant.
/// </summary>
public sealed class SharedGate
{
    // The shared holders' count, or -1 while the exclusive side is held.
    private int state;
    private int exclusiveThread;

#pragma warning disable RS0030 // a bound on a wait, not a time anything is decided on
    private static readonly long TicksPerMs = System.Diagnostics.Stopwatch.Frequency / 1000;

    private static long Now => System.Diagnostics.Stopwatch.GetTimestamp();
#pragma warning restore RS0030

    /// <summary>Takes the shared side unless the exclusive one stays held for <paramref name="timeoutMs"/>.</summary>
    public bool TryEnterShared(int timeoutMs)
    {
        if (TryShared())
            return true;
        long until = Now + timeoutMs * TicksPerMs;
        var spin = new SpinWait();
        while (true)
        {
            // Never a millisecond's sleep: the exclusive side is held for microseconds.
            spin.SpinOnce(sleep1Threshold: -1);
            if (TryShared())
                return true;
            if (Now >= until)
                return false;
        }
    }

    public void EnterShared()
    {
        var spin = new SpinWait();
        while (!TryShared())
            spin.SpinOnce(sleep1Threshold: -1);
    }

    private bool TryShared()
    {
        int seen = Volatile.Read(ref state);
        return seen >= 0 && Interlocked.CompareExchange(ref state, seen + 1, seen) == seen;
    }

    public void ExitShared() => Interlocked.Decrement(ref state);

    /// <summary>Waits for a moment when nobody holds either side, and takes the exclusive one.</summary>
    public void EnterExclusive()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref state) != 0 || Interlocked.CompareExchange(ref state, -1, 0) != 0)
            spin.SpinOnce(sleep1Threshold: -1);
        exclusiveThread = Environment.CurrentManagedThreadId;
    }

    public void ExitExclusive()
    {
        exclusiveThread = 0;
        Volatile.Write(ref state, 0);
    }

    /// <summary>Whether this thread holds the exclusive side.</summary>
    public bool IsExclusiveHeld => Volatile.Read(ref state) == -1 && exclusiveThread == Environment.CurrentManagedThreadId;
}
