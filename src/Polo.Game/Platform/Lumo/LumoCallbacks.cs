using Polo.Engine;
using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// A script that hears the room service. It is subscribed while enabled and unsubscribed when
/// disabled, so a hidden screen hears nothing.
/// </summary>
public abstract class LumoCallbacks : MonoBehaviour
{
    private LumoNetwork? network;

    /// <summary>
    /// This device's link to the room service, taken at the first use, which is the script's
    /// OnEnable right after its Awake (a subclass's own Awake need not remember to ask).
    /// </summary>
    protected LumoNetwork Network => network ??= Device.Require<LumoNetwork>(this);

    public override void OnEnable() => Network.AddCallbackTarget(this);
    public override void OnDisable() => Network.RemoveCallbackTarget(this);

    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinRoomFailed(short returnCode, string message) { }
    public virtual void OnPlayerEnteredRoom(NetPlayer newPlayer) { }
    public virtual void OnPlayerLeftRoom(NetPlayer otherPlayer) { }
    public virtual void OnMasterClientSwitched(NetPlayer newMasterClient) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnDisconnected(string cause) { }

    /// <summary>The line dropped in a room; the seat is held while the link gets it back by itself.</summary>
    public virtual void OnConnectionLost(string cause) { }

    /// <summary>The held seat is back after <see cref="OnConnectionLost"/>.</summary>
    public virtual void OnConnectionResumed() { }

    /// <summary>The server said something about the room this device is in, by code: say it in the game's words.</summary>
    public virtual void OnServerNotice(ServerNotice notice) { }

    /// <summary>True when this class listens to room lists; such a script starts from an empty list when it subscribes.</summary>
    internal bool HearsRoomList =>
        GetType().GetMethod(nameof(OnRoomListUpdate), [typeof(IReadOnlyList<RoomInfo>)])?.DeclaringType != typeof(LumoCallbacks);
}
