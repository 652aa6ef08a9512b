/*
 * Lays out a bar at the bottom centre of the home panel and stores its text and both buttons in
 * the lobby's fields, so the lobby must exist before Build runs.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// The home screen's way online: whether the link is up ("Connecting" / "Welcome"), the host
/// button that opens the tournaments and the join button that opens the room list.
/// </summary>
public static class LobbyStrip
{
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static void Build(Device d, GameObject home, LumoLobby lobby, Action showTournaments, Action showRoomList)
    {
        var strip = Widget(d, "LobbyStrip", home.transform, BottomCentre, BottomCentre, new Vector2(0, 40), new Vector2(1500, 150));
        strip.AddComponent<Image>().color = Palette.PanelDark;
        lobby.connectingText = Label(d, "ConnectingText", strip.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(420, 100),
            LumoLobby.ConnectingMessage, 48, Palette.TextLight, TextAnchor.MiddleLeft);

        // Both buttons hang from the strip's right edge: join covers 30 to 430 units in from it
        // and host 460 to 880, a gap of 30, so widening join means moving host.
        var host = Button(d, "HostButton", strip.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-460, 0), new Vector2(420, 110), "Tournaments", Palette.ButtonGold, 44);
        host.onClick.AddListener(showTournaments);
        var join = Button(d, "JoinButton", strip.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(400, 110), "Join a game", Palette.ButtonGold, 44);
        join.onClick.AddListener(lobby.JoinLobby);
        join.onClick.AddListener(showRoomList);
        // Both start disabled and nothing here enables them; the lobby holds them through the
        // fields set below.
        host.interactable = join.interactable = false;
        lobby.hostButton = host;
        lobby.joinButton = join;
    }
}
