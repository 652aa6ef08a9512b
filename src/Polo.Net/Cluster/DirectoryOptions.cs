namespace Polo.Net.Cluster;

/// <summary>How a room server takes part in a cluster through a Redis-protocol directory.</summary>
public sealed record DirectoryOptions
{
    /// <summary>The directory as HOST:PORT (a Redis-protocol server).</summary>
    public required string Endpoint { get; init; }

    /// <summary>Where clients of other servers are sent to reach this one, as HOST:PORT.</summary>
    public required string PublicAddress { get; init; }

    /// <summary>Unique per process; a restarted server is a new one, so nobody mistakes its old rooms for its new ones.</summary>
    public string ServerId { get; init; } = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();

    /// <summary>Keys and the change channel share this prefix, so several clusters can share one directory.</summary>
    public string KeyPrefix { get; init; } = "polo:";

    /// <summary>
    /// What this server speaks (<see cref="ProtocolPolicy.Fingerprint"/>): servers that say otherwise
    /// are neither listed here nor sent players from here, as during a rolling upgrade.
    /// </summary>
    public string Protocol { get; init; } = "";

    public int HeartbeatMs { get; init; } = 1000;

    /// <summary>
    /// A server's record, room list and room names expire this long after its last heartbeat, so a
    /// dead server leaves every list within it. Three beats: one late beat does not drop a live server.
    /// </summary>
    public int LifetimeMs { get; init; } = 3000;

    /// <summary>A join ticket is good once, within this long: enough to reconnect, too short to hoard.</summary>
    public int TicketLifetimeMs { get; init; } = 10_000;

    /// <summary>Reconnect attempts start this far apart and double up to <see cref="RetryMaxDelayMs"/>.</summary>
    public int RetryFirstDelayMs { get; init; } = 250;

    /// <summary>Short enough that a directory that comes back is in use again within a couple of seconds.</summary>
    public int RetryMaxDelayMs { get; init; } = 2000;

    /// <summary>
    /// A directory call that takes longer counts as failed, and the directory as lost; rooms go on
    /// regardless. A local directory answers in a millisecond; a second is a hung one, told within two.
    /// </summary>
    public int CommandTimeoutMs { get; init; } = 1000;

    /// <summary>Heartbeats, outages and the time others get to register again are timed on it; the room server's own, as a rule.</summary>
    public INetClock Clock { get; init; } = new SystemNetClock();

    public Action<string> Log { get; init; } = _ => { };

    /// <summary>How the directory's sockets are made, when not straight to each node: for tests that cut one server off.</summary>
    internal StackExchange.Redis.Configuration.Tunnel? Tunnel { get; init; }
}
