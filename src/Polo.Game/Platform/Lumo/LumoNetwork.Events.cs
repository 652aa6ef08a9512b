using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

public sealed partial class LumoNetwork
{
    private const short GenericFailure = 32766;

    private void Subscribe()
    {
        var c = Client;
        c.ConnectedToMaster += () => Tell(t => t.OnConnectedToMaster());
        c.JoinedLobby += () => Tell(t => t.OnJoinedLobby());
        c.RoomListUpdated += changes =>
        {
            var list = changes.Select(ch => new RoomInfo(ch.Name, ch.IsOpen, ch.IsVisible, ch.Room.MemberCount, ch.Room.MaxMembers, ch.Removed, ch.Room.Started)).ToArray();
            Tell(t =>
            {
                if (t.HearsRoomList) t.OnRoomListUpdate(list);
            });
        };
        c.CreatedRoom += () => Tell(t => t.OnCreatedRoom());
        c.JoinedRoom += () => Tell(t => t.OnJoinedRoom());
        c.CreateRoomFailed += reason => Tell(t => t.OnCreateRoomFailed(GenericFailure, reason));
        c.JoinRoomFailed += reason => Tell(t => t.OnJoinRoomFailed(GenericFailure, reason));
        c.MemberEntered += m => Tell(t => t.OnPlayerEnteredRoom(Player(m)));
        c.MemberLeft += m => Tell(t => t.OnPlayerLeftRoom(Player(m)));
        c.HostChanged += m => Tell(t => t.OnMasterClientSwitched(Player(m)));
        c.LeftRoom += () => Tell(t => t.OnLeftRoom());
        c.Disconnected += reason => Tell(t => t.OnDisconnected(reason));
        c.ConnectionLost += reason => Tell(t => t.OnConnectionLost(reason));
        c.Resumed += () => Tell(t => t.OnConnectionResumed());
        c.NoticeReceived += notice => Tell(t => t.OnServerNotice(notice));
        c.RpcReceived += OnRpc;
        c.SpawnReceived += OnSpawn;
        c.Despawned += OnDespawn;
        c.StateReceived += OnState;
        c.SceneLoadRequested += OnSceneLoadRequested;
    }

    /// <summary>
    /// The host is read at the time of the notice; with no room it counts as actor 0.
    /// </summary>
    private NetPlayer Player(MemberInfo m) => NetPlayer.From(m, Client.Room?.HostActor ?? 0, Client.ActorNumber);
}
