using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

// Matchmaking as a script that holds the link uses it: rooms, the lobby, the local member.
public sealed partial class LumoNetwork
{
    public bool IsConnected => Client.IsConnected;
    public bool IsConnectedAndReady => Client.IsConnectedAndReady;
    public string CloudRegion => Client.CloudRegion;
    public bool InLobby => Client.InLobby;
    public bool InRoom => Client.InRoom;
    public bool IsMasterClient => Client.IsHost;

    /// <summary>In a room whose line has dropped: the seat is held while the link tries to get it back.</summary>
    public bool IsLinkDown => Client.State == Polo.Net.Client.ClientState.Reconnecting;

    public string NickName
    {
        get => Client.Nickname;
        set => Client.Nickname = value;
    }

    /// <summary>The room this member is in, or null.</summary>
    public NetRoom? CurrentRoom => Client.InRoom ? new NetRoom(this) : null;

    public void Reconnect() => Client.Reconnect();
    public void Disconnect() => Client.Disconnect();
    public void JoinLobby() => Client.JoinLobby();
    public void JoinRoom(string name) => Client.JoinRoom(name);
    public void LeaveRoom() => Client.LeaveRoom();

    public void CreateRoom(string name, LumoRoomOptions options) =>
        Client.CreateRoom(new RoomOptions
        {
            Name = name,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            MaxMembers = options.MaxPlayers,
            KeepLeaverContent = !options.CleanupCacheOnLeave,
        });

    /// <summary>The number every member of the room sees attached to this member.</summary>
    public void SetLocalTag(int tag) => Client.SetTag(tag);
}
