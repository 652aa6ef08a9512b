using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using static Polo.Game.Scenes.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The open games: a search field over a scrolling list of rooms, each with its join button.</summary>
public static class RoomListScreen
{
    public const string PanelName = "RoomListPanel";
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    public static GameObject Build(Device d, Transform desktop, LumoLobby lobby, Action back)
    {
        var panel = Fill(d, PanelName, desktop);
        panel.AddComponent<Image>().color = Palette.ScreenBackdrop;
        Label(d, "Title", panel.transform, TopCentre, TopCentre, new Vector2(0, -40), new Vector2(1200, 110), "Open games", 72, Palette.ButtonGold);

        var search = Widget(d, "SearchField", panel.transform, TopCentre, TopCentre, new Vector2(0, -170), new Vector2(1200, 90));
        search.AddComponent<Image>().color = Palette.TextLight;
        var typed = Label(d, "Text", search.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(1150, 80), "", 40, Color.Black, TextAnchor.MiddleLeft);
        var hint = Label(d, "Placeholder", search.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(1150, 80), "Search by name", 40, Color.Gray, TextAnchor.MiddleLeft);
        var field = search.AddComponent<InputField>();
        field.textComponent = typed;
        field.placeholder = hint;
        field.characterLimit = Polo.Net.NetLimits.Default.MaxRoomNameLength;

        var view = Widget(d, "RoomScroll", panel.transform, TopCentre, TopCentre, new Vector2(0, -290), new Vector2(1200, 560));
        view.AddComponent<Image>().color = Palette.PanelDark;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Widget(d, "Content", view.transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(1200, 0));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.padding.left = layout.padding.right = layout.padding.top = 16;
        scroll.content = content.GetComponent<RectTransform>();
        lobby.content_Room = content;

        var home = Button(d, "BackButton", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(360, 100), "Back", Palette.RowDark, 44);
        home.onClick.AddListener(back);
        return panel;
    }
}
