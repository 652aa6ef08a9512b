/*
 * Assembles the open-games screen and ties its parts to one shared content object, which the
 * lobby, the size adjuster, the search and the empty-list hint all receive. The panel comes back
 * hidden, as Screen leaves it. MatchmakingScreens.OpenRoomList joins the lobby before showing it.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>The open games: a search field over a scrolling list of rooms, each with its join button.</summary>
public static class RoomListScreen
{
    public const string PanelName = "RoomListPanel";
    public const float RowSpacing = 16f;
    private const float Width = 1400f;

    public static GameObject Build(MenuShell shell, LumoLobby lobby)
    {
        var d = shell.Device;
        var panel = Screen(shell, PanelName, "Open games");
        var field = InputField(d, "SearchField", panel.transform, TopCentre, TopCentre, new Vector2(0, -150), new Vector2(Width, 90),
            "Search by name", 40, MenuPalette.Field, Polo.Net.NetLimits.Default.MaxRoomNameLength);
        // The search field ends 150 + 90 = 240 below the top, so starting at 270 leaves a gap of
        // 30.
        var scroll = ScrollList(d, "RoomScroll", panel.transform, TopCentre, TopCentre, new Vector2(0, -270), new Vector2(Width, 560), MenuPalette.Card, 0, RowSpacing, RowSpacing);
        var content = scroll.content!.gameObject;
        // Takes the same RowSpacing as the scroll list above; change both together or the computed
        // height stops matching the rows.
        var sizer = content.AddComponent<ContentSizeAdjustment>();
        (sizer.itemHeight, sizer.itemSpacing) = (MatchmakingTemplates.RoomRowHeight, RowSpacing);
        var search = field.gameObject.AddComponent<SearchItem>();
        (search.searchText, search.content) = (field, content);
        // The new text is dropped because the search already holds the field.
        field.onValueChanged.AddListener(_ => search.OnValueChanged());
        lobby.content_Room = content;
        lobby.roomSearch = search;

        // Parented to the scroll view and not to the content, which keeps it from becoming one of
        // the rows.
        var hint = Label(d, "EmptyHint", scroll.transform, Centre, Centre, Vector2.Zero, new Vector2(Width - 100, 200), "", BodySize, MenuPalette.Muted);
        var watcher = panel.AddComponent<RoomListHint>();
        (watcher.content, watcher.hint) = (content, hint);
        watcher.emptyText = "No open games yet. Make one from Tournaments, or wait here for one to appear.";
        watcher.noMatchText = "No open game has that in its name.";
        return panel;
    }
}
