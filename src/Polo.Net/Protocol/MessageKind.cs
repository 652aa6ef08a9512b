namespace Polo.Net.Protocol;

internal enum MessageKind : byte
{
    // Client to server.
    Hello = 1,
    Resume = 2,
    JoinLobby = 3,
    LeaveLobby = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    LeaveRoom = 7,
    SetNickname = 8,
    SetTag = 9,
    SetRoomFlags = 10,
    RequestOwnership = 11,
    TokenReceived = 12,

    /// <summary>A greeting that brings a ticket from another server of the cluster, in place of Hello.</summary>
    Enter = 13,

    /// <summary>The room events a member has received so far: the server need not hold them for a resume.</summary>
    EventsReceived = 14,

    /// <summary>Watch a room: everything its members are sent, without a seat or a say.</summary>
    Spectate = 15,

    // Both ways; the server stamps the sender.
    LoadScene = 16,
    Rpc = 17,
    Spawn = 18,
    State = 19,

    // Server to client.
    Welcome = 32,
    Refused = 33,
    LobbyJoined = 34,
    RoomList = 35,
    RoomJoined = 36,
    OperationFailed = 37,
    MemberEntered = 38,
    MemberLeft = 39,
    MemberChanged = 40,
    HostChanged = 41,
    RoomFlags = 42,
    LeftRoom = 43,
    OwnershipChanged = 44,
    Despawn = 45,

    /// <summary>The room is on another server: go there with this ticket.</summary>
    Redirect = 46,

    /// <summary>Several messages in one packet, each behind its 16-bit length: one poll's worth for one member.</summary>
    Batch = 47,

    /// <summary>Something about the room, by code (<see cref="ServerNotice"/>), for its members to see.</summary>
    Notice = 48,

    /// <summary>Every member's round trip to the server, as the server measures it.</summary>
    MemberPings = 49,
}
