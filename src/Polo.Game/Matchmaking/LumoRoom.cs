using Polo.Engine;
using Polo.Game.Platform.Lumo;
using Polo.Net;

namespace Polo.Game.Matchmaking;

/// <summary>Opens the waiting room once this member is in a room, made or joined.</summary>
public class LumoRoom : LumoCallbacks
{
    public const string HostLabel = "Host";
    public const string MemberLabel = "Member";

    public GameObject? waitingRoomPanel;


    public override void OnJoinedRoom()
    {
        if (Network.CurrentRoom is not { } room) return;
        var role = Network.IsMasterClient ? HostLabel : MemberLabel;
        Device.Log.Info(role + " (" + NetText.Shown(Network.NickName) + ") is now in this room, there are " + room.PlayerCount + " player(s) in the room.");
        // A spectator has nothing to wait for: the match it watches is already on its way.
        if (waitingRoomPanel is null || Network.IsSpectating) return;
        waitingRoomPanel.GetComponent<WaitingRoomController>()?.UpdateFindingMatchText();
        waitingRoomPanel.SetActive(true);
    }
}
