using Polo.Engine;
using Polo.Game.Matchmaking;
using Polo.Game.Scenes.Kit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// Matchmaking in the menu scene: the lobby object ("LumoManager" / "LumoLobby"), the open-games
/// screen, and what goes on the places the menu keeps for it (the home screen's strip, the
/// tournaments screen, the waiting room).
/// </summary>
public static class MatchmakingScreens
{
    public const string ManagerName = "LumoManager";
    public const string LobbyName = "LumoLobby";

    /// <summary>The lobby, and the open-games screen for the menu's own entries to show.</summary>
    public sealed record Built(LumoLobby Lobby, GameObject RoomList);

    public static Built Build(MenuShell shell, GameObject tournaments, GameObject waitingRoom)
    {
        var d = shell.Device;
        var manager = new GameObject(d, ManagerName);
        var lobbyObject = SceneKit.Child(d, LobbyName, manager.transform);
        var lobby = lobbyObject.AddComponent<LumoLobby>();
        var opener = lobbyObject.AddComponent<LumoRoom>();

        var roomList = RoomListScreen.Build(shell, lobby);
        // The waiting room opens over whatever screen is shown, so it stays the last.
        waitingRoom.transform.SetAsLastSibling();
        TournamentBrowser.Build(shell, tournaments, lobby);
        WaitingRoomContent.Build(shell, waitingRoom, lobby);
        opener.waitingRoomPanel = waitingRoom;
        if (shell.Home is { } home) LobbyStrip.Build(shell, home, lobby, () => shell.Show(tournaments), () => OpenRoomList(shell, lobby, roomList));
        return new Built(lobby, roomList);
    }

    /// <summary>The room list is fed only while in the lobby, so showing it joins the lobby first.</summary>
    public static void OpenRoomList(MenuShell shell, LumoLobby lobby, GameObject roomList)
    {
        lobby.JoinLobby();
        shell.Show(roomList);
    }

    /// <summary>Drops the placeholder line a screen carries until it has content.</summary>
    internal static void DropNote(GameObject screen)
    {
        screen.transform.Find("Note")?.gameObject.SetActive(false);
    }
}
