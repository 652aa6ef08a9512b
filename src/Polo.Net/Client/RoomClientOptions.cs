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

    // Lets a test play a client from another release.
    internal ushort ProtocolVersion { get; init; } = MessageCodec.ProtocolVersion;
    public int ReconnectFirstDelayMs { get; init; } = 250;
    public int ReconnectMaxDelayMs { get; init; } = 4_000;
}
