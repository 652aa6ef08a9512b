using System.Numerics;
using Polo.Net.Protocol;

namespace Polo.Net.Client;

public enum ClientState
{
    Disconnected,
    Connecting,
    Ready,
    Joining,
    InRoom,
    Leaving,

    /// <summary>The connection dropped while in a room; the seat is held and the client is getting it back.</summary>
    Reconnecting,
}

/// <summary>A remote call as it reaches a member: the server has stamped the sender.</summary>
public readonly record struct RpcEvent(int Sender, int ObjectId, byte Op, RpcTarget Target, IReadOnlyList<NetValue> Args);

public readonly record struct SpawnEvent(int ObjectId, int Owner, string Template, Vector3 Position, Quaternion Rotation);

public readonly record struct StateEvent(int Sender, int ObjectId, byte[] Payload);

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
