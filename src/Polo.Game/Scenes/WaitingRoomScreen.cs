/*
 * Builds the waiting room inside a panel it is given and connects it to the rest of the game.
 * Build adds the backdrop, the view and the controller, makes the labels the controller later
 * writes to, and calls TeamList once per team. TeamList returns the scrolling content object,
 * which the lobby keeps as the parent for member rows. The lobby must therefore exist before Build
 * runs, and its Leave method handles the button.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using Polo.Game.Platform.Lumo;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// The waiting room: the room's name, how many have arrived, the countdown and the two team lists.
/// It covers the other screens while it is shown and is opened by activation, not by the switcher.
/// </summary>
public static class WaitingRoomScreen
{
    public const string PanelName = "WaitingRoomPanel";
    public const float RowSpacing = 10f;
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    /// <summary>Fills the panel (made if not given) and hands the team lists to the lobby.</summary>
    public static WaitingRoomController Build(Device d, GameObject panel, LumoLobby lobby)
    {
        panel.AddComponent<Image>().color = Palette.ScreenBackdrop;
        panel.AddComponent<LumoView>();
        var room = panel.AddComponent<WaitingRoomController>();
        room.roomText = Label(d, "RoomText", panel.transform, TopCentre, TopCentre, new Vector2(0, -40), new Vector2(1400, 110), "", 72, Palette.ButtonGold);
        room.findingMatchText = Label(d, "FindingMatchText", panel.transform, TopCentre, TopCentre, new Vector2(0, -150), new Vector2(1200, 80), "", 48, Palette.TextLight);
        room.maxWaitText = Label(d, "MaxWaitText", panel.transform, TopCentre, TopCentre, new Vector2(0, -230), new Vector2(1200, 160), "", 120, Palette.TextLight);

        // The columns are 600 wide and sit 660 apart (-330 and 330), which leaves a gap of 60
        // between them.
        lobby.content_Team1 = TeamList(d, panel.transform, "Team1", "Team 1", -330, Palette.Team1);
        lobby.content_Team2 = TeamList(d, panel.transform, "Team2", "Team 2", 330, Palette.Team2);

        var leave = Button(d, "LeaveButton", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(360, 100), "Leave", Palette.RowDark, 44);
        leave.onClick.AddListener(lobby.Leave);
        // Hidden only after everything is wired, so the caller gets a complete screen that has yet
        // to be activated.
        panel.SetActive(false);
        return room;
    }

    private static GameObject TeamList(Device d, Transform panel, string name, string title, float x, Color colour)
    {
        var column = Widget(d, name, panel, TopCentre, TopCentre, new Vector2(x, -420), new Vector2(600, 480));
        column.AddComponent<Image>().color = Palette.PanelDark;
        var header = Widget(d, "Header", column.transform, TopCentre, TopCentre, Vector2.Zero, new Vector2(600, 80));
        header.AddComponent<Image>().color = colour;
        Label(d, "Title", header.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 70), title, 40, Palette.TextLight);
        // The header takes the top 80 units; the list starts at 90 and is 380 tall, so it ends at
        // 470 in a column of 480.
        var scroll = ScrollList(d, "Members", column.transform, TopCentre, TopCentre, new Vector2(0, -90), new Vector2(600, 380), Palette.PanelDark, 0, RowSpacing, RowSpacing);
        var content = scroll.content!.gameObject;
        // Replaces the sizer's defaults of 300 and 20. The content becomes active rows times
        // (MemberRowHeight + 10) tall, so a changed row template or spacing must reach here too or
        // the scroll range will be off.
        var sizer = content.AddComponent<ContentSizeAdjustment>();
        (sizer.itemHeight, sizer.itemSpacing) = (MatchmakingTemplates.MemberRowHeight, RowSpacing);
        return content;
    }
}
