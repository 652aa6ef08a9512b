namespace Polo.Net.Server;

public sealed record RoomServerOptions
{
    public NetLimits Limits { get; init; } = NetLimits.Default;

    /// <summary>How long a member whose connection dropped keeps its seat.</summary>
    public int ReconnectGraceMs { get; init; } = 20_000;

    /// <summary>A connection that has not said hello by then is closed.</summary>
    public int HandshakeTimeoutMs { get; init; } = 10_000;

    /// <summary>
    /// A greeted connection that is in neither the lobby nor a room for this long is closed: it
    /// holds a slot and does nothing a player would.
    /// </summary>
    public int IdleTimeoutMs { get; init; } = 120_000;

    /// <summary>
    /// After a short burst, a lobby connection is sent at most one room list per interval. A room waits
    /// for its lobby's next list on every other server of a cluster, so the interval is most of how
    /// long a new room takes to be seen everywhere: a twentieth of a second keeps that under a fifth
    /// of one on a loaded machine, at twenty small lists a second per lobby at most.
    /// </summary>
    public int RoomListIntervalMs { get; init; } = 50;

    /// <summary>How often each room is told its members' round trips: a scoreboard's ping, not a measure for play.</summary>
    public int PingIntervalMs { get; init; } = 1000;

    /// <summary>Most log lines a minute; repeats past it are counted and told once a minute.</summary>
    public int LogLinesPerMinute { get; init; } = 200;

    /// <summary>
    /// The game's operations, scenes and transferable templates. Calls the policy does not list are
    /// refused; a server given none relays no call at all.
    /// </summary>
    public ProtocolPolicy Protocol { get; init; } = ProtocolPolicy.Closed;

    public INetClock Clock { get; init; } = new SystemNetClock();

    public Action<string> Log { get; init; } = _ => { };

    /// <summary>
    /// Packets are taken in and relayed on the transport's receive threads as they arrive, where the
    /// transport can, instead of waiting for the next <see cref="RoomServer.Poll"/>: a relayed call
    /// skips the hop to the poller's thread and its wait there. Polls still do connects, timers and lists.
    /// </summary>
    public bool HandleOnArrival { get; init; }

    /// <summary>Counters for a monitor; null counts nothing.</summary>
    public IRoomServerMetrics? Metrics { get; init; }

    /// <summary>The cluster this server belongs to; null for a server on its own, which needs nothing else.</summary>
    public Cluster.RoomDirectory? Directory { get; init; }
}
