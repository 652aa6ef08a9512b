namespace Polo.Net;

/// <summary>
/// How often one member may make one operation: <see cref="Burst"/> at once, then one more every
/// <see cref="EveryMs"/>. The server drops what comes faster; a member's line is not closed for it.
/// </summary>
public sealed record CallRate(int Burst, int EveryMs)
{
    public int Burst { get; } = Burst >= 1 ? Burst : throw new ArgumentOutOfRangeException(nameof(Burst), "at least one call");
    public int EveryMs { get; } = EveryMs >= 1 ? EveryMs : throw new ArgumentOutOfRangeException(nameof(EveryMs), "at least a millisecond");

    /// <summary>
    /// Whether a call at <paramref name="nowMs"/> fits; one that fits is counted. <paramref name="untilMs"/>
    /// is the caller's own: when its bucket would next be empty (0 before the first call). The server
    /// keeps one per member and operation; a sender that keeps one too never makes a call it would drop.
    /// </summary>
    public bool Take(ref long untilMs, long nowMs)
    {
        long until = Math.Max(untilMs, nowMs);
        if (until - nowMs > (long)(Burst - 1) * EveryMs)
            return false;
        untilMs = until + EveryMs;
        return true;
    }
}
