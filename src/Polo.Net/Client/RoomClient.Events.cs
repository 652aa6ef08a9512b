using Polo.Net.Protocol;

namespace Polo.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>The connection is ready for matchmaking.</summary>
    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;

    /// <summary>Rooms that entered or left the list this client has reported; see <see cref="RoomListTracker"/>.</summary>
    public event Action<IReadOnlyList<RoomListChange>>? RoomListUpdated;

    public event Action? CreatedRoom;

    /// <summary>Raised after <see cref="CreatedRoom"/> for the creator too.</summary>
    public event Action? JoinedRoom;

    public event Action<string>? CreateRoomFailed;
    public event Action<string>? JoinRoomFailed;
    public event Action<MemberInfo>? MemberEntered;
    public event Action<MemberInfo>? MemberLeft;

    /// <summary>A member's nickname or tag changed, or its connection dropped or came back.</summary>
    public event Action<MemberInfo>? MemberChanged;

    public event Action<MemberInfo>? HostChanged;
    public event Action? RoomFlagsChanged;

    /// <summary>The server said something about this room; the game puts the code in its own words.</summary>
    public event Action<ServerNotice>? NoticeReceived;
    public event Action? LeftRoom;
    public event Action<string>? Disconnected;

    /// <summary>The connection dropped in a room; the client is getting its seat back by itself.</summary>
    public event Action<string>? ConnectionLost;
    public event Action? Resumed;

    public event Action<RpcEvent>? RpcReceived;
    public event Action<SpawnEvent>? SpawnReceived;
    public event Action<int>? Despawned;

    /// <summary>Object id and its new owner.</summary>
    public event Action<int, int>? OwnershipChanged;

    public event Action<StateEvent>? StateReceived;

    /// <summary>Load this scene index now; raised on the host inside its own load-for-all call.</summary>
    public event Action<int>? SceneLoadRequested;
}
