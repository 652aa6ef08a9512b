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

    /// <summary>
    /// A listed room as the lobby's latest list has it (its members now, whether its match is on),
    /// or null. The room-list reports only say when a room enters or leaves the list.
    /// </summary>
    public RoomInfo? ListedRoom(string name)
    {
        foreach (var r in Client.Rooms)
        {
            if (r.Name == name) return new RoomInfo(r.Name, r.IsOpen, r.IsVisible, r.MemberCount, r.MaxMembers, false, r.Started);
        }
        return null;
    }

    /// <summary>In a room whose line has dropped: the seat is held while the link tries to get it back.</summary>
    public bool IsLinkDown => Client.State == Polo.Net.Client.ClientState.Reconnecting;

    /// <summary>Silence from the server past which the line may be gone, though the transport has not given up yet.</summary>
    public const int QuietLimitMs = 750;

    /// <summary>
    /// The server has said nothing for a while, not even to the line's pings: it may be gone. What
    /// only the host decides (the clock, the end) waits, so it is never decided for a room that
    /// may no longer exist.
    /// </summary>
    public long LinkClockMs => Client.NowMs;

    /// <summary>Something came from the server at or after this moment of <see cref="LinkClockMs"/>.</summary>
    public bool HeardFromServerSince(long atMs) => Client.HeardSince(atMs);

    public bool IsLinkQuiet => IsLinkDown || Client.ServerQuietMs > QuietLimitMs;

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

    /// <summary>Watches a room in play: its match is shown here, with no rider and no say.</summary>
    public void Spectate(string name) => Client.Spectate(name);

    /// <summary>In the room as a spectator.</summary>
    public bool IsSpectating => Client.IsSpectating;
    public void LeaveRoom() => Client.LeaveRoom();

    public void CreateRoom(string name, LumoRoomOptions options) =>
        Client.CreateRoom(new RoomOptions
        {
            Name = name,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            MaxMembers = options.MaxPlayers,
            KeepLeaverContent = !options.CleanupCacheOnLeave,
            Properties = options.Properties,
        });

    /// <summary>The number every member of the room sees attached to this member.</summary>
    public void SetLocalTag(int tag) => Client.SetTag(tag);
}
