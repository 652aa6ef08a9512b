using Polo.Net.Protocol;

namespace Polo.Net.Client;

public sealed record RoomClientOptions
{
    public NetLimits Limits { get; init; } = NetLimits.Default;
    public INetClock Clock { get; init; } = new SystemNetClock();
    public Action<string> Log { get; init; } = _ => { };

    /// <summary>Shown to the player as where it is connected; a self-hosted service has no regions.</summary>
    public string Region { get; init; } = "local";

    public int ConnectTimeoutMs { get; init; } = 8_000;

    /// <summary>Longest a disconnect waits for what was sent before it to reach the server (a dead line does not hold a leave for long).</summary>
    public int CloseGraceMs { get; init; } = 2_000;

    // Lets a test play a client from another release.
    internal ushort ProtocolVersion { get; init; } = MessageCodec.ProtocolVersion;
    public int ReconnectFirstDelayMs { get; init; } = 250;
    public int ReconnectMaxDelayMs { get; init; } = 4_000;

    /// <summary>Network ticks per second: state packets and latest-value calls go out on them.</summary>
    public int SendRate { get; init; } = 20;

    /// <summary>
    /// Messages this client sends per second at most, whatever its frame rate: half of what the
    /// server takes from one connection by default, so bursts and resends stay clear of its limit.
    /// </summary>
    public double MaxSendPerSecond { get; init; } = NetLimits.Default.MaxMessagesPerSecond / 2.0;

    /// <summary>How many seconds of the budget may go out at once after a quiet spell.</summary>
    public double BurstSeconds { get; init; } = 0.25;
}
