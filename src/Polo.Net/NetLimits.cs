namespace Polo.Net;

/// <summary>Every size the service accepts is bounded; these are the bounds.</summary>
public sealed record NetLimits
{
    public static readonly NetLimits Default = new();

    /// <summary>Largest packet a client may send.</summary>
    public int MaxMessageBytes { get; init; } = 8 * 1024;

    /// <summary>Largest packet a client accepts from the server (room lists and snapshots).</summary>
    public int MaxServerMessageBytes { get; init; } = 256 * 1024;
    public int MaxNicknameLength { get; init; } = 32;
    public int MaxRoomNameLength { get; init; } = 64;
    public int MaxTemplateLength { get; init; } = 128;
    public int MaxTextArgLength { get; init; } = 512;
    public int MaxArgs { get; init; } = 16;
    public int MaxStatePayload { get; init; } = 900;
    public int MaxMembersPerRoom { get; init; } = 32;
    public int MaxRooms { get; init; } = 256;
    public int MaxConnections { get; init; } = 1024;

    /// <summary>
    /// Connections from one address at once, so one machine cannot take every slot. Generous:
    /// a household or a café shares one address.
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    /// <summary>
    /// Messages one connection may send per second. A host sends two calls a frame plus the state
    /// of every object it steers, and a desktop may run well above 60 frames a second.
    /// </summary>
    public int MaxMessagesPerSecond { get; init; } = 2000;

    /// <summary>Malformed packets tolerated before the connection is closed.</summary>
    public int MaxBadPackets { get; init; } = 8;

    /// <summary>Buffered calls, spawns and ownership records a room keeps for later joiners.</summary>
    public int MaxBufferedPerRoom { get; init; } = 4096;

    /// <summary>Room events held for a member whose connection dropped, replayed when it returns.</summary>
    public int MaxMissedEvents { get; init; } = 8192;
}
