using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// What the store puts into the menu: the mallets and items on the shop screen, the chest list on
/// the chest screen, and the gift in the home screen's gift place.
/// </summary>
public static class ShopScreens
{
    public const string NoChestReason = "No chest yet: finish a match to earn one";
    public const string ChestItemPath = "Store/Store" + Polo.Game.Ui.MenuBar.ContainerSuffix + "/Chest";
    public const string GiftPlacePath = "RewardsCard/" + HomeScreen.GiftPlaceName;

    private const float CardsTop = -140f;
    private const float CardGap = 24f;
    private const float RowGap = 20f;

    /// <summary>Runs once the screens and the top strip exist.</summary>
    public static void Build(MenuShell shell, GameObject shop, GameObject chest)
    {
        var d = shell.Device;
        Shop(d, shop.transform);
        ChestList(shell, chest.transform);
        if (shell.Home?.transform.Find(GiftPlacePath) is { } place) GiftButton.Build(d, place, shell.Desktop, shell.Home);
    }

    private static void Shop(Device d, Transform screen)
    {
        Hint(screen, "Buy a mallet and equip it: every rider of your next match carries it.");
        var mallets = MalletCatalogue.Mallets;
        var width = ShopCards.MalletCardSize.X;
        var first = -(mallets.Count - 1) * (width + CardGap) / 2f;
        for (var i = 0; i < mallets.Count; i++)
            ShopCards.MalletCard(d, screen, mallets[i], TopCentre, TopCentre, new Vector2(first + i * (width + CardGap), CardsTop));

        var items = ItemCatalogue.Items;
        var itemWidth = ShopCards.ItemCardSize.X;
        var rowWidth = mallets.Count * width + (mallets.Count - 1) * CardGap;
        var itemGap = items.Count > 1 ? (rowWidth - items.Count * itemWidth) / (items.Count - 1) : 0f;
        var itemFirst = -(items.Count - 1) * (itemWidth + itemGap) / 2f;
        var itemsTop = CardsTop - ShopCards.MalletCardSize.Y - RowGap;
        for (var i = 0; i < items.Count; i++)
            ShopCards.ItemCard(d, screen, items[i], TopCentre, TopCentre, new Vector2(itemFirst + i * (itemWidth + itemGap), itemsTop));
    }

    /// <summary>
    /// The chest row lives in a list on the chest screen; its manager sits on the screen switcher,
    /// which is always live, so the Chest menu item follows the list even while the screen is hidden.
    /// </summary>
    private static void ChestList(MenuShell shell, Transform screen)
    {
        var d = shell.Device;
        Hint(screen, "A finished match earns a chest; unlocked, it opens in eight hours.");
        var size = new Vector2(ChestCard.Size.X + 60, ChestCard.Size.Y + 60);
        var list = ScrollList(d, "ChestList", screen, TopCentre, TopCentre, new Vector2(0, CardsTop - 40), size, MenuPalette.Place, 0f, Polo.Game.Ui.Helper.RowSpacing, 30f);
        var manager = shell.Desktop.gameObject.AddComponent<ChestManager>();
        manager.content = list.content!.gameObject;
        if (shell.Canvas.transform.Find(ChestItemPath) is not { } item) return;
        manager.chestButton = item.GetComponent<Button>();
        TopBar.AddReason(shell, item, NoChestReason);
    }

    /// <summary>The screen's note, moved up beside its title.</summary>
    private static void Hint(Transform screen, string text)
    {
        if (screen.Find("Note")?.GetComponent<Text>() is not { } note) return;
        note.text = text;
        var rect = note.rectTransform;
        rect.anchoredPosition = new Vector2(520, -40);
        rect.sizeDelta = new Vector2(1060, 70);
        note.color = ShopPalette.Muted;
    }
}
