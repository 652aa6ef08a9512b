namespace Polo.Net.Server;

internal sealed class Connection(int id, long openedAtMs, string address)
{
    public int Id { get; } = id;
    public long OpenedAtMs { get; } = openedAtMs;
    public string Address { get; } = address;

    /// <summary>Since when it is greeted but in neither the lobby nor a room.</summary>
    public long IdleSinceMs { get; set; }
    public bool IsWatchedForIdle { get; set; }
    public bool IsIdle => HasGreeted && !InLobby && Member is null;
    public bool HasGreeted { get; set; }
    public string Nickname { get; set; } = "";
    public bool InLobby { get; set; }
    public Member? Member { get; set; }
    public int BadPackets { get; set; }

    /// <summary>The list version this lobby connection was last sent; -1 when it is owed a full list.</summary>
    public long ListVersion { get; set; } = -1;
    public int ListTokens { get; set; }
    public long ListRefillMs { get; set; }
    public bool Closed { get; set; }

    /// <summary>Its send queue overflowed; it is cut at the end of the poll.</summary>
    public bool TooSlow { get; set; }

    private long windowStartMs;
    private bool windowStarted;
    private int windowCount;
    private bool warnedThisWindow;

    /// <summary>Counts one message; Allowed, Dropped (over the rate) or Flood (far over: close it).</summary>
    public RateVerdict Count(long nowMs, int perSecond)
    {
        if (!windowStarted || nowMs - windowStartMs >= 1000)
        {
            windowStarted = true;
            windowStartMs = nowMs;
            windowCount = 0;
            warnedThisWindow = false;
        }
        windowCount++;
        if (windowCount <= perSecond)
            return RateVerdict.Allowed;
        if (windowCount > perSecond * 2)
            return RateVerdict.Flood;
        bool first = !warnedThisWindow;
        warnedThisWindow = true;
        return first ? RateVerdict.DroppedFirst : RateVerdict.Dropped;
    }
}

internal enum RateVerdict
{
    Allowed,
    DroppedFirst,
    Dropped,
    Flood,
}
