namespace Polo.Net;

/// <summary>
/// How often one member may make one operation: <see cref="Burst"/> at once, then one more every
/// <see cref="EveryMs"/>. The server drops what comes faster; a member's line is not closed for it.
/// </summary>
public sealed record CallRate(int Burst, int EveryMs)
{
    public int Burst { get; } = Burst >= 1 ? Burst : throw new ArgumentOutOfRangeException(nameof(Burst), "at least one call");
    public int EveryMs { get; } = EveryMs >= 1 ? EveryMs : throw new ArgumentOutOfRangeException(nameof(EveryMs), "at least a millisecond");
}
