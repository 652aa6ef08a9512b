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

    /// <summary>Properties a room is made with: a match's terms are three; more is no game's.</summary>
    public int MaxRoomProperties { get; init; } = 8;

    /// <summary>Length of a room property's name.</summary>
    public int MaxRoomPropertyKeyLength { get; init; } = 32;

    /// <summary>
    /// Spectators one room takes besides its members: each costs the relay a copy of every call and
    /// state packet, so a room with its spectators is still within a few rooms' worth of traffic.
    /// </summary>
    public int MaxSpectatorsPerRoom { get; init; } = 8;
    /// <summary>
    /// Rooms one server holds: what the rooms load (bench/) kept under a 5 ms p99 on a 15-core machine
    /// with the server's default sockets, two calls a frame: 1000 rooms of four, p99 3.4-5.1 ms (medians
    /// 3.45 and 4.13 ms in two quiet windows) and p99.9 4.2-6.3 ms host to member, of which the server's
    /// part to the member's socket p99 0.8-1.8 ms; 2.1-3.6 ms at load 5-9. A smaller machine should be given less.
    /// </summary>
    public int MaxRooms { get; init; } = 1000;

    /// <summary>Connections at once: every seat of <see cref="MaxRooms"/> rooms of four, and a lobby besides.</summary>
    public int MaxConnections { get; init; } = 4096;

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

    /// <summary>
    /// Tickets to make a room on another server that one connection may hold at once: each holds
    /// its room's name cluster-wide until it is used or runs out. An honest client holds one, and
    /// moves on with it.
    /// </summary>
    public int MaxTicketsPerConnection { get; init; } = 3;

    /// <summary>Malformed packets tolerated before the connection is closed.</summary>
    public int MaxBadPackets { get; init; } = 8;

    /// <summary>Buffered calls, spawns and ownership records a room keeps for later joiners.</summary>
    public int MaxBufferedPerRoom { get; init; } = 4096;

    /// <summary>
    /// The same in bytes. What the game buffers (a clock, a name, a team per avatar, the spawns) is
    /// a few kilobytes; a sender of large buffered calls must not make every room hold megabytes.
    /// </summary>
    public int MaxBufferedBytesPerRoom { get; init; } = 256 * 1024;

    /// <summary>
    /// Bytes waiting to be sent to one connection. Past it the reader is too slow for what it is
    /// sent and is cut; its seat, if it has one, is held as for a lost line. Above a full room
    /// buffer plus a full resume history, so a joiner or a returning member always fits.
    /// </summary>
    public int MaxQueuedBytesPerConnection { get; init; } = 1024 * 1024;

    /// <summary>The same for every connection together; past it the longest queues are cut first.</summary>
    public long MaxQueuedBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Room events held for a member whose connection dropped, replayed when it returns.</summary>
    public int MaxMissedEvents { get; init; } = 8192;

    /// <summary>
    /// The same in bytes, per member. A seat held for 20 s in a match gets about 60 KB; a member whose
    /// gap outgrows this comes back as a fresh join instead.
    /// </summary>
    public int MaxMissedEventBytes { get; init; } = 512 * 1024;

    /// <summary>Every member's history together; past it the busiest histories lose their oldest events.</summary>
    public long MaxHistoryBytes { get; init; } = 128L * 1024 * 1024;
}
