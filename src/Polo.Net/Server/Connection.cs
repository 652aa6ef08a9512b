namespace Polo.Net.Server;

internal sealed class Connection(int id, long openedAtMs, string address)
{
    public int Id { get; } = id;
    public long OpenedAtMs { get; } = openedAtMs;
    public string Address { get; } = address;

    /// <summary>Since when it is greeted but in neither the lobby nor a room.</summary>
    public long IdleSinceMs { get; set; }
    public bool IsWatchedForIdle { get; set; }
    public bool IsIdle => HasGreeted && !InLobby && Member is null && Spectating is null;
    public bool HasGreeted { get; set; }
    public string Nickname { get; set; } = "";
    public bool InLobby { get; set; }
    public Member? Member { get; set; }

    /// <summary>The room this connection watches; never set together with <see cref="Member"/>.</summary>
    public Room? Spectating { get; set; }
    public int BadPackets { get; set; }

    /// <summary>The list version this lobby connection was last sent; -1 when it is owed a full list.</summary>
    public long ListVersion { get; set; } = -1;
    public int ListTokens { get; set; }
    public long ListRefillMs { get; set; }
    public bool Closed { get; set; }

    /// <summary>Why it is to be closed at the next poll, decided while relaying; its packets wait for that.</summary>
    public string? ClosingFor { get; set; }

    /// <summary>Its send queue overflowed; it is cut at the end of the poll.</summary>
    public bool TooSlow { get; set; }

    /// <summary>Why the transport could not send to it, if it could not; it is cut at the end of the poll.</summary>
    public string? SendFailure { get; set; }

    /// <summary>This poll's messages for the peer, one packet per channel.</summary>
    public Outbox Reliable { get; } = new();

    public Outbox Sequenced { get; } = new();

    /// <summary>Listed among the connections whose outboxes go out at the end of the poll.</summary>
    public bool HasOutgoing { get; set; }

    /// <summary>A create, join or ticket is with the cluster's directory; nothing else is started meanwhile.</summary>
    public bool AwaitingDirectory { get; set; }

    /// <summary>When each ticket this line was given to make a room on another server runs out, oldest first.</summary>
    public Queue<long> TicketsHeldUntilMs { get; } = new();

    // The message budget: refilled at the rate up to one second's worth; a credit may lift it above that.
    private double tokens;
    private long refilledAtMs;
    private bool budgetStarted;

    // Counted apart from the budget, for the operator: the busiest one-second window so far.
    private long windowStartMs = long.MinValue / 2;
    private int windowCount;

    /// <summary>Messages in the busiest one-second window so far (what an operator compares with the limit).</summary>
    public int PeakPerSecond { get; private set; }

    /// <summary>Takes one message from the budget; false when the connection sends faster than the rate.</summary>
    public bool TakeMessage(long nowMs, int perSecond)
    {
        if (nowMs - windowStartMs >= 1000)
        {
            windowStartMs = nowMs;
            windowCount = 0;
        }
        if (++windowCount > PeakPerSecond)
            PeakPerSecond = windowCount;
        if (!budgetStarted)
        {
            budgetStarted = true;
            tokens = perSecond;
            refilledAtMs = nowMs;
        }
        else if (nowMs > refilledAtMs)
        {
            double refilled = Math.Min(perSecond, tokens + (nowMs - refilledAtMs) * (perSecond / 1000.0));
            tokens = Math.Max(tokens, refilled);
            refilledAtMs = nowMs;
        }
        if (tokens < 1)
            return false;
        tokens--;
        return true;
    }

    /// <summary>Lets a burst through once, as a resumed client sends again what it made while away.</summary>
    public void Credit(int messages) => tokens += messages;
}
