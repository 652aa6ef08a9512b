using System.Numerics;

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

internal enum FailedOperation : byte
{
    CreateRoom = 1,
    JoinRoom = 2,
}

internal abstract record NetMessage
{
    public abstract MessageKind Kind { get; }

    /// <summary>Messages that belong to a room's event stream and are held for an absent member.</summary>
    public virtual bool IsRoomEvent => false;

    /// <summary>What a member sends as part of its room stream; numbered both ends so a resume loses none.</summary>
    public bool IsRoomAct => IsRoomActKind(Kind);

    public static bool IsRoomActKind(MessageKind kind) => kind is MessageKind.Rpc or MessageKind.Spawn or MessageKind.RequestOwnership
        or MessageKind.SetTag or MessageKind.SetRoomFlags or MessageKind.LoadScene or MessageKind.LeaveRoom;
}

internal sealed record Hello(ushort Version, string Nickname) : NetMessage
{
    public override MessageKind Kind => MessageKind.Hello;
}

/// <summary>Asks for a held seat back; <paramref name="LastEventSeq"/> is the last room event the client received.</summary>
internal sealed record Resume(ushort Version, byte[] Token, long LastEventSeq) : NetMessage
{
    public override MessageKind Kind => MessageKind.Resume;
    public bool Equals(Resume? other) => other is not null && Version == other.Version
        && Token.AsSpan().SequenceEqual(other.Token) && LastEventSeq == other.LastEventSeq;
    public override int GetHashCode() => Version;
}

/// <summary>Greets a server of the cluster with the ticket another one handed out, to make or join the room it names.</summary>
internal sealed record Enter(ushort Version, string Nickname, byte[] Ticket) : NetMessage
{
    public override MessageKind Kind => MessageKind.Enter;
    public bool Equals(Enter? other) => other is not null && Version == other.Version && Nickname == other.Nickname
        && Ticket.AsSpan().SequenceEqual(other.Ticket);
    public override int GetHashCode() => HashCode.Combine(Version, Nickname);
}

/// <summary>The answer to a create or join whose room lives on the server at <paramref name="Address"/> (HOST:PORT).</summary>
internal sealed record Redirect(string Address, byte[] Ticket) : NetMessage
{
    public override MessageKind Kind => MessageKind.Redirect;
    public bool Equals(Redirect? other) => other is not null && Address == other.Address && Ticket.AsSpan().SequenceEqual(other.Ticket);
    public override int GetHashCode() => Address.GetHashCode(StringComparison.Ordinal);
}

internal sealed record JoinLobby : NetMessage { public override MessageKind Kind => MessageKind.JoinLobby; }
internal sealed record LeaveLobby : NetMessage { public override MessageKind Kind => MessageKind.LeaveLobby; }
internal sealed record LeaveRoom : NetMessage { public override MessageKind Kind => MessageKind.LeaveRoom; }
internal sealed record LobbyJoined : NetMessage { public override MessageKind Kind => MessageKind.LobbyJoined; }

/// <summary>The client holds the token of its latest join or resume; the one before it may be forgotten.</summary>
internal sealed record TokenReceived : NetMessage { public override MessageKind Kind => MessageKind.TokenReceived; }

/// <summary>Every room event up to <paramref name="LastEventSeq"/> has arrived; a resume will never ask for them.</summary>
internal sealed record EventsReceived(long LastEventSeq) : NetMessage
{
    /// <summary>The kind byte and the number: the server reads it in place.</summary>
    public const int Length = 9;

    public override MessageKind Kind => MessageKind.EventsReceived;
}

// Not a room event: it ends the member's stream rather than belonging to it.
internal sealed record LeftRoom : NetMessage { public override MessageKind Kind => MessageKind.LeftRoom; }

internal sealed record CreateRoom(RoomOptions Options) : NetMessage
{
    public override MessageKind Kind => MessageKind.CreateRoom;
}

internal sealed record JoinRoom(string Name) : NetMessage { public override MessageKind Kind => MessageKind.JoinRoom; }
internal sealed record SetNickname(string Nickname) : NetMessage { public override MessageKind Kind => MessageKind.SetNickname; }
internal sealed record SetTag(int Tag) : NetMessage { public override MessageKind Kind => MessageKind.SetTag; }
internal sealed record SetRoomFlags(bool IsOpen, bool IsVisible) : NetMessage { public override MessageKind Kind => MessageKind.SetRoomFlags; }
internal sealed record RequestOwnership(int ObjectId) : NetMessage { public override MessageKind Kind => MessageKind.RequestOwnership; }

internal sealed record LoadScene(int Sender, int SceneIndex) : NetMessage
{
    public override MessageKind Kind => MessageKind.LoadScene;
    public override bool IsRoomEvent => true;
}

internal sealed record Rpc(int Sender, int ObjectId, byte Op, RpcTarget Target, NetValue[] Args) : NetMessage
{
    public override MessageKind Kind => MessageKind.Rpc;
    public override bool IsRoomEvent => true;
    public bool Equals(Rpc? other) => other is not null && Sender == other.Sender && ObjectId == other.ObjectId
        && Op == other.Op && Target == other.Target && Args.AsSpan().SequenceEqual(other.Args);
    public override int GetHashCode() => HashCode.Combine(Sender, ObjectId, Op, Target, Args.Length);
}

internal sealed record Spawn(int Owner, int ObjectId, string Template, Vector3 Position, Quaternion Rotation) : NetMessage
{
    public override MessageKind Kind => MessageKind.Spawn;
    public override bool IsRoomEvent => true;
}

internal sealed record State(int Sender, int ObjectId, byte[] Payload) : NetMessage
{
    public override MessageKind Kind => MessageKind.State;
    public bool Equals(State? other) => other is not null && Sender == other.Sender && ObjectId == other.ObjectId
        && Payload.AsSpan().SequenceEqual(other.Payload);
    public override int GetHashCode() => HashCode.Combine(Sender, ObjectId, Payload.Length);
}

internal sealed record Welcome(ushort Version, int ReconnectGraceMs) : NetMessage { public override MessageKind Kind => MessageKind.Welcome; }
internal sealed record Refused(string Reason) : NetMessage { public override MessageKind Kind => MessageKind.Refused; }

/// <summary>
/// What changed in the list since the lobby was last told: rooms that left it, then rooms that
/// entered or changed. A full list replaces whatever the lobby knew. A list too long for one
/// message comes in pages, each but the last marked <paramref name="More"/>; only the first of a
/// full list is marked full.
/// </summary>
internal sealed record RoomList(RoomListing[] Rooms, bool Full = true, string[]? Removed = null, bool More = false) : NetMessage
{
    public string[] Removed { get; } = Removed ?? [];
    public override MessageKind Kind => MessageKind.RoomList;
    public bool Equals(RoomList? other) => other is not null && Full == other.Full && More == other.More
        && Rooms.AsSpan().SequenceEqual(other.Rooms) && Removed.AsSpan().SequenceEqual(other.Removed);
    public override int GetHashCode() => HashCode.Combine(Full, More, Rooms.Length, Removed.Length);
}

/// <summary>
/// Everything a member needs to know about a room it has just entered or returned to. On a return,
/// <paramref name="ReceivedSeq"/> is the last of the member's room acts the server got, so the member
/// sends again whatever was lost with the line. A spectator is told the same, with no actor of its
/// own (0) and a token that resumes nothing.
/// </summary>
internal sealed record RoomJoined(
    bool Created, bool Resumed, string Name, bool IsOpen, bool IsVisible, byte MaxMembers, bool KeepLeaverContent,
    int LocalActor, int HostActor, MemberInfo[] Members, byte[] Token, long ReceivedSeq = 0, bool Spectating = false) : NetMessage
{
    public override MessageKind Kind => MessageKind.RoomJoined;
    public bool Equals(RoomJoined? other) => other is not null && Created == other.Created && Resumed == other.Resumed
        && Name == other.Name && IsOpen == other.IsOpen && IsVisible == other.IsVisible && MaxMembers == other.MaxMembers
        && KeepLeaverContent == other.KeepLeaverContent && LocalActor == other.LocalActor && HostActor == other.HostActor
        && Members.AsSpan().SequenceEqual(other.Members) && Token.AsSpan().SequenceEqual(other.Token)
        && ReceivedSeq == other.ReceivedSeq && Spectating == other.Spectating;
    public override int GetHashCode() => HashCode.Combine(Name, LocalActor, HostActor);
}

internal sealed record OperationFailed(FailedOperation Operation, string Reason) : NetMessage
{
    public override MessageKind Kind => MessageKind.OperationFailed;
}

internal sealed record MemberEntered(MemberInfo Member) : NetMessage
{
    public override MessageKind Kind => MessageKind.MemberEntered;
    public override bool IsRoomEvent => true;
}

internal sealed record MemberLeft(int Actor) : NetMessage
{
    public override MessageKind Kind => MessageKind.MemberLeft;
    public override bool IsRoomEvent => true;
}

internal sealed record MemberChanged(MemberInfo Member) : NetMessage
{
    public override MessageKind Kind => MessageKind.MemberChanged;
    public override bool IsRoomEvent => true;
}

internal sealed record HostChanged(int Actor) : NetMessage
{
    public override MessageKind Kind => MessageKind.HostChanged;
    public override bool IsRoomEvent => true;
}

internal sealed record RoomFlags(bool IsOpen, bool IsVisible) : NetMessage
{
    public override MessageKind Kind => MessageKind.RoomFlags;
    public override bool IsRoomEvent => true;
}

internal sealed record OwnershipChanged(int ObjectId, int Owner) : NetMessage
{
    public override MessageKind Kind => MessageKind.OwnershipChanged;
    public override bool IsRoomEvent => true;
}

internal sealed record Despawn(int ObjectId) : NetMessage
{
    public override MessageKind Kind => MessageKind.Despawn;
    public override bool IsRoomEvent => true;
}

// A room event, so a member who is away when it is said hears it on its return.
internal sealed record Notice(ServerNotice Code) : NetMessage
{
    public override MessageKind Kind => MessageKind.Notice;
    public override bool IsRoomEvent => true;
}
