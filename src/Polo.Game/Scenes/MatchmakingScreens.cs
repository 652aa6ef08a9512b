using Polo.Engine;
using Polo.Game.Matchmaking;
using Polo.Game.Scenes.Kit;
using Polo.Game.Ui;

namespace Polo.Game.Scenes;

/// <summary>
/// Matchmaking in the menu scene: the lobby object ("LumoManager" / "LumoLobby") and its screens,
/// hung on the places the menu gives it.
/// </summary>
public static class MatchmakingScreens
{
    public const string ManagerName = "LumoManager";
    public const string LobbyName = "LumoLobby";

    public static LumoLobby Build(Device d, DesktopManager desktop, GameObject home, GameObject tournaments, GameObject waitingRoom)
    {
        var manager = new GameObject(d, ManagerName);
        var lobbyObject = SceneKit.Child(d, LobbyName, manager.transform);
        var lobby = lobbyObject.AddComponent<LumoLobby>();
        var opener = lobbyObject.AddComponent<LumoRoom>();

        void ShowHome() => desktop.ShowScreen(home);
        var roomList = RoomListScreen.Build(d, desktop.transform, lobby, ShowHome);
        // The waiting room opens over whatever screen is shown, so it comes last.
        waitingRoom.transform.SetAsLastSibling();
        roomList.SetActive(false);

        TournamentScreen.Build(d, tournaments, lobby, ShowHome);
        WaitingRoomScreen.Build(d, waitingRoom, lobby);
        opener.waitingRoomPanel = waitingRoom;
        LobbyStrip.Build(d, home, lobby, () => desktop.ShowScreen(tournaments), () => desktop.ShowScreen(roomList));
        return lobby;
    }
}
