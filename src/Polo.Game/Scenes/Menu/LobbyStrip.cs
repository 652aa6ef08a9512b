/*
 * Builds the strip with a status dot, a message and two buttons, then stores those widgets in the
 * lobby's public fields so that the lobby component can reach them. MatchmakingScreens.Build calls
 * it only when a home screen exists, and passes the two callbacks that the buttons run. Everything
 * starts in the offline look: muted dot, connecting message, buttons disabled.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The home screen's way online, along its foot: whether the link is up ("Connecting" /
/// "Welcome"), the host button that opens the tournaments and the join button that opens the
/// open games.
/// </summary>
public static class LobbyStrip
{
    public const float Height = 150f;
    /// <summary>
    /// Serves as both anchor and pivot, so the strip's bottom edge sits 70 units above the screen's
    /// foot and its top at 70 + 150 = 220.
    /// </summary>
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static void Build(MenuShell shell, GameObject home, LumoLobby lobby, Action showTournaments, Action showRoomList)
    {
        var d = shell.Device;
        var strip = Panel(d, "LobbyStrip", home.transform, BottomCentre, BottomCentre, new Vector2(0, 70), new Vector2(1720, Height), MenuPalette.Card);
        lobby.statusDot = Panel(d, "StatusDot", strip.transform, MiddleLeft, Centre, new Vector2(60, 0), new Vector2(28, 28), MenuPalette.Muted, "Dot").GetComponent<Image>();
        (lobby.onlineColour, lobby.offlineColour) = (Palette.Online, MenuPalette.Muted);
        lobby.connectingText = Label(d, "ConnectingText", strip.transform, MiddleLeft, MiddleLeft, new Vector2(100, 0), new Vector2(520, 100),
            LumoLobby.ConnectingMessage, 48, MenuPalette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);

        // Offsets run from the strip's right edge: the join button covers 40 to 480 and this one
        // 520 to 960, leaving a gap of 40.
        var host = Button(d, "HostButton", strip.transform, MiddleRight, MiddleRight, new Vector2(-520, 0), new Vector2(440, 110), "Tournaments", MenuPalette.Gold, 46, "Button", FontStyle.Bold);
        host.onClick.AddListener(showTournaments);
        var join = Button(d, "JoinButton", strip.transform, MiddleRight, MiddleRight, new Vector2(-40, 0), new Vector2(440, 110), "Join a game", MenuPalette.Gold, 46, "Button", FontStyle.Bold);
        join.onClick.AddListener(showRoomList);
        // Matches the connecting message; nothing in this class enables them again.
        host.interactable = join.interactable = false;
        lobby.hostButton = host;
        lobby.joinButton = join;
    }
}
