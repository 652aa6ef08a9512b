using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The strip across the top: the game's name, the menu entries with their drop-downs, and the
/// player's name and coins. The entries are children of the menu bar's own object, as its walks
/// expect; everything else here is passed over by them.
/// </summary>
public static class TopBar
{
    public const float Height = 110f;
    public const string StatusPlaceName = "StatusPlace";
    private const float EntryWidth = 220f;
    private const float EntryHeight = 76f;
    private const float EntryGap = 14f;
    private const float FirstEntryX = 300f;
    private const float ItemWidth = 380f;
    private const float ItemHeight = 76f;
    private const float ItemGap = 8f;

    public static void Build(MenuShell shell, IReadOnlyList<MenuEntry> entries)
    {
        var d = shell.Device;
        var bar = shell.Canvas.transform;
        var strip = Panel(d, "TopStrip", bar, TopLeft, TopLeft, Vector2.Zero, new Vector2(0, Height), MenuPalette.Bar, null);
        Stretch(strip.GetComponent<RectTransform>()!);
        Label(d, "GameName", strip.transform, MiddleLeft, MiddleLeft, new Vector2(40, 0), new Vector2(240, Height), "POLO", 64, MenuPalette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);

        // Entry i starts at 300 + i * (220 + 14), so the first three stand at 300, 534 and 768.
        // The places do not shrink to fit, so a longer list runs on towards the name badge; an
        // empty one leaves just the strip and badges.
        for (var i = 0; i < entries.Count; i++) Entry(shell, entries[i], FirstEntryX + i * (EntryWidth + EntryGap));

        // The right-hand places depend on each other: this badge covers -30 to -310 from the right
        // edge, the name badge -330 to -690, and the status place starts at -710. Widening one
        // means moving those to its left. The vertical offset, (110 - 76) / 2 = 17, centres them
        // in the strip.
        var coins = Panel(d, "CoinBadge", bar, TopRight, TopRight, new Vector2(-30, -(Height - EntryHeight) / 2), new Vector2(280, EntryHeight), MenuPalette.Entry);
        Panel(d, "CoinIcon", coins.transform, MiddleLeft, Centre, new Vector2(44, 0), new Vector2(50, 50), MenuPalette.Gold, "Coin");
        var balance = Label(d, "Coins", coins.transform, MiddleLeft, MiddleLeft, new Vector2(86, 0), new Vector2(180, EntryHeight), "", 40, MenuPalette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        balance.gameObject.AddComponent<CoinComponent>();

        var player = Panel(d, "NameBadge", bar, TopRight, TopRight, new Vector2(-330, -(Height - EntryHeight) / 2), new Vector2(360, EntryHeight), MenuPalette.Entry);
        Panel(d, "RiderIcon", player.transform, MiddleLeft, Centre, new Vector2(44, 0), new Vector2(46, 46), MenuPalette.Ink, "Circle");
        var name = Label(d, "PlayerName", player.transform, MiddleLeft, MiddleLeft, new Vector2(84, 0), new Vector2(260, EntryHeight), "", 38, MenuPalette.Ink, TextAnchor.MiddleLeft);
        name.gameObject.AddComponent<PlayerNameComponent>();

        // Room for a small status icon (the connection) left of the name.
        Widget(d, StatusPlaceName, bar, TopRight, TopRight, new Vector2(-710, -(Height - EntryHeight) / 2), new Vector2(EntryHeight, EntryHeight));
    }

    private static void Entry(MenuShell shell, MenuEntry entry, float x)
    {
        var d = shell.Device;
        var button = Button(d, entry.Caption, shell.Canvas.transform, TopLeft, TopLeft, new Vector2(x, -(Height - EntryHeight) / 2), new Vector2(EntryWidth, EntryHeight),
            entry.Caption + "  \u25BE", MenuPalette.Entry, 38, "Button");
        var height = entry.Items.Count * (ItemHeight + ItemGap) + ItemGap;
        // Centred under its entry, so a drop-down wider than its button still reads as that button's.
        var container = Panel(d, entry.Caption + MenuBar.ContainerSuffix, button.transform, new Vector2(0.5f, 0f), TopCentre, new Vector2(0, -10), new Vector2(ItemWidth, height), MenuPalette.DropDown);
        for (var i = 0; i < entry.Items.Count; i++)
        {
            var item = entry.Items[i];
            var line = Button(d, item.Caption, container.transform, TopCentre, TopCentre, new Vector2(0, -ItemGap - i * (ItemHeight + ItemGap)), new Vector2(ItemWidth - 2 * ItemGap, ItemHeight),
                item.Caption, MenuPalette.Secondary, 36, "Button");
            line.onClick.AddListener(shell.Bar.CollapseAll);
            line.onClick.AddListener(item.Run);
        }
        button.onClick.AddListener(() => shell.Bar.Toggle(container));
        container.SetActive(false);
    }

    public const float HintHeight = 64f;

    /// <summary>
    /// A line under a drop-down's item that says why the item is greyed out; the drop-down grows
    /// by its height. The reason shows only while the item is not usable.
    /// </summary>
    public static DisabledReason AddReason(MenuShell shell, Transform item, string reason)
    {
        var d = shell.Device;
        var container = item.parent!;
        var box = container.GetComponent<RectTransform>()!;
        box.sizeDelta += new Vector2(0, HintHeight);
        var itemRect = item.GetComponent<RectTransform>()!;
        var y = itemRect.anchoredPosition.Y - ItemHeight;
        // Items below it move down to make room.
        foreach (var sibling in container.Children)
        {
            var r = sibling.GetComponent<RectTransform>()!;
            if (r.anchoredPosition.Y < itemRect.anchoredPosition.Y) r.anchoredPosition -= new Vector2(0, HintHeight);
        }
        var label = Label(d, item.gameObject.name + "Reason", container, TopCentre, TopCentre, new Vector2(0, y), new Vector2(ItemWidth - 2 * ItemGap, HintHeight),
            reason, 26, MenuPalette.Muted);
        var why = item.gameObject.AddComponent<DisabledReason>();
        why.button = item.GetComponent<Button>();
        why.label = label;
        why.reason = reason;
        return why;
    }

    private static void Stretch(RectTransform rect)
    {
        // The strip was made with a width of 0. With the anchors spread from the left edge to the
        // right, that 0 means no difference from the parent's width, so the strip follows the
        // canvas at any size.
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(0, Height);
    }
}
