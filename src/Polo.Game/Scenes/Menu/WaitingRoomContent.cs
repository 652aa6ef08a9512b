using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Match;
using Polo.Game.Matchmaking;
using Polo.Game.Platform.Lumo;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// What the waiting room shows: the room's name, how many have arrived, the countdown and the two
/// team lists. It opens over the other screens, so it hides them behind an opaque backdrop.
/// </summary>
public static class WaitingRoomContent
{
    public const float RowSpacing = 10f;
    private static readonly Color Backdrop = Color.FromBytes(14, 19, 27);

    public static WaitingRoomController Build(MenuShell shell, GameObject panel, LumoLobby lobby)
    {
        var d = shell.Device;
        MatchmakingScreens.DropNote(panel);
        if (panel.GetComponent<Image>() is { } backdrop) backdrop.color = Backdrop;
        panel.AddComponent<LumoView>();
        var room = panel.AddComponent<WaitingRoomController>();
        room.roomText = Label(d, "RoomText", panel.transform, TopCentre, TopCentre, new Vector2(0, -130), new Vector2(1400, 100), "", 72, MenuPalette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        room.findingMatchText = Label(d, "FindingMatchText", panel.transform, TopCentre, TopCentre, new Vector2(0, -230), new Vector2(1200, 70), "", 44, MenuPalette.Ink);
        room.maxWaitText = Label(d, "MaxWaitText", panel.transform, TopCentre, TopCentre, new Vector2(0, -300), new Vector2(1200, 150), "", 120, MenuPalette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        lobby.content_Team1 = TeamList(d, panel.transform, "Team1", GameplayManager.Team1Name, -340, Palette.Team1);
        lobby.content_Team2 = TeamList(d, panel.transform, "Team2", GameplayManager.Team2Name, 340, Palette.Team2);

        var leave = Button(d, "LeaveButton", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(360, 100), "Leave", MenuPalette.Secondary, 44, "Button", FontStyle.Bold);
        leave.onClick.AddListener(lobby.Leave);
        return room;
    }

    /// <summary>
    /// Returns the scrolled content and not the column, because member rows must be added inside
    /// the scrolling part.
    /// </summary>
    private static GameObject TeamList(Device d, Transform panel, string name, string title, float x, Color colour)
    {
        var column = Card(d, name, panel, TopCentre, TopCentre, new Vector2(x, -440), new Vector2(620, 340), title);
        Panel(d, "Stripe", column.transform, TopCentre, TopCentre, Vector2.Zero, new Vector2(620, 10), colour, null);
        var scroll = ScrollList(d, "Members", column.transform, TopCentre, TopCentre, new Vector2(0, -96), new Vector2(580, 226), MenuPalette.Place, 0, RowSpacing, RowSpacing);
        var content = scroll.content!.gameObject;
        // The sizer gets the same spacing as the list above and the height of the member row
        // template. If either differs from the real rows, the content's size no longer fits them.
        var sizer = content.AddComponent<ContentSizeAdjustment>();
        (sizer.itemHeight, sizer.itemSpacing) = (MatchmakingTemplates.MemberRowHeight, RowSpacing);
        return content;
    }
}
