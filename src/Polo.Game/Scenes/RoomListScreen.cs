/*
 * Builds the room browser's panel from top to bottom and wires its pieces to each other and to the
 * lobby. Build makes the widgets through SceneKit, then shares the scroll list's content object
 * between the size adjuster, the search, the lobby and the empty-list hint, so they work on the
 * same rows. No rows are made here: the list starts empty.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The open games: a search field over a scrolling list of rooms, each with its join button.</summary>
public static class RoomListScreen
{
    public const string PanelName = "RoomListPanel";
    public const float RowSpacing = 16f;
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    public static GameObject Build(Device d, Transform desktop, LumoLobby lobby, Action back)
    {
        var panel = Fill(d, PanelName, desktop);
        panel.AddComponent<Image>().color = Palette.ScreenBackdrop;
        Label(d, "Title", panel.transform, TopCentre, TopCentre, new Vector2(0, -40), new Vector2(1200, 110), "Open games", 72, Palette.ButtonGold);

        // The character limit is the one set for room names, so a search can be as long as the
        // longest name and no longer.
        var field = InputField(d, "SearchField", panel.transform, TopCentre, TopCentre, new Vector2(0, -170), new Vector2(1200, 90),
            "Search by name", 40, Palette.TextLight, Polo.Net.NetLimits.Default.MaxRoomNameLength);
        // The content height starts at 0, and the row spacing doubles as the list's padding.
        var scroll = ScrollList(d, "RoomScroll", panel.transform, TopCentre, TopCentre, new Vector2(0, -290), new Vector2(1200, 560), Palette.PanelDark, 0, RowSpacing, RowSpacing);
        var content = scroll.content!.gameObject;
        // Row height comes from the row template and spacing from the constant the list itself
        // uses, so the figures agree.
        var sizer = content.AddComponent<ContentSizeAdjustment>();
        (sizer.itemHeight, sizer.itemSpacing) = (MatchmakingTemplates.RoomRowHeight, RowSpacing);
        var search = field.gameObject.AddComponent<SearchItem>();
        (search.searchText, search.content) = (field, content);
        field.onValueChanged.AddListener(_ => search.OnValueChanged());
        lobby.content_Room = content;
        lobby.roomSearch = search;
        // The hint hangs from the scroll view, not from the content, so it is not a child among
        // the rows.
        var hint = Label(d, "EmptyHint", scroll.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 200),
            "No open games yet. Make one from Tournaments, or wait here for one to appear.", 40, Palette.TextLight);
        var watcher = panel.AddComponent<RoomListHint>();
        (watcher.content, watcher.hint) = (content, hint.gameObject);

        var home = Button(d, "BackButton", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(360, 100), "Back", Palette.RowDark, 44);
        home.onClick.AddListener(back);
        return panel;
    }
}
