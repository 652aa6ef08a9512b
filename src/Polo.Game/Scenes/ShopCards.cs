using System.Globalization;
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The shop's cards: a mallet with its look, statistics, price, buy and equip; an item with its level bar.</summary>
public static class ShopCards
{
    public static readonly Vector2 MalletCardSize = new(330, 540);
    public static readonly Vector2 ItemCardSize = new(560, 200);

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    public static Mallet MalletCard(Device d, Transform parent, MalletOffer offer, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        var card = Panel(d, "Mallet" + offer.EquipIndex, parent, anchor, pivot, position, MalletCardSize, ShopPalette.Card);
        var slots = LookSlots(offer.EquipIndex);
        // A light rim under the stripe, so a dark mallet's colour still shows on the dark card.
        Panel(d, "AccentRim", card.transform, Top, Top, new(0, -11), new(MalletCardSize.X - 54, 16), ShopPalette.Muted);
        Panel(d, "Accent", card.transform, Top, Top, new(0, -14), new(MalletCardSize.X - 60, 10), slots[4]);
        Label(d, "Title", card.transform, Top, Top, new(0, -28), new(300, 60), offer.Title, 42, Palette.TextLight, style: FontStyle.Bold);
        MalletIcon(d, card.transform, slots, new(0, -92));

        var mallet = card.AddComponent<Mallet>();
        mallet.durability = StatRow(d, card.transform, "Durability", offer.Durability, -246);
        mallet.power = StatRow(d, card.transform, "Power", offer.Power, -292);
        mallet.range = StatRow(d, card.transform, "Range", offer.Range, -338);
        (mallet.maxDurability, mallet.maxPower, mallet.maxRange) = (offer.MaxDurability, offer.MaxPower, offer.MaxRange);

        mallet.coinsImage = Panel(d, "CoinIcon", card.transform, Top, Middle, new(-60, -398), new(48, 48), ShopPalette.Coin, "Coin").GetComponent<Image>();
        mallet.coins = Label(d, "Price", card.transform, Top, Left, new(-25, -398), new(180, 56), Number(offer.Price), 42, ShopPalette.Coin, TextAnchor.MiddleLeft, FontStyle.Bold);

        mallet.buyButton = Button(d, "BuyButton", card.transform, Bottom, Bottom, new(0, 26), new(260, 80), "Buy", ShopPalette.Buy, 40, "Button", FontStyle.Bold);
        mallet.equipButton = Button(d, "EquipButton", card.transform, Bottom, Bottom, new(0, 26), new(260, 80), Mallet.EquipText, ShopPalette.Equip, 40, "Button", FontStyle.Bold);
        mallet.equipButton.gameObject.SetActive(false);
        mallet.buyButton.onClick.AddListener(mallet.BuyMallet);
        mallet.equipButton.onClick.AddListener(mallet.Equip);
        mallet.data = offer.StoreKey;
        mallet.equipIndex = offer.EquipIndex;
        return mallet;
    }

    public static Gx_ValuableItemController ItemCard(Device d, Transform parent, ItemOffer offer, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        var card = Panel(d, offer.Key, parent, anchor, pivot, position, ItemCardSize, ShopPalette.Card);
        var topLeft = new Vector2(0f, 1f);
        Label(d, "Title", card.transform, topLeft, topLeft, new(30, -12), new(300, 50), offer.Title, 40, Palette.TextLight, TextAnchor.MiddleLeft, FontStyle.Bold);
        var levelText = Label(d, "Level", card.transform, new(1f, 1f), new(1f, 1f), new(-30, -12), new(220, 50), "", 30, ShopPalette.Muted, TextAnchor.MiddleRight);
        Label(d, "Description", card.transform, topLeft, topLeft, new(30, -62), new(ItemCardSize.X - 60, 34), offer.Description, 24, ShopPalette.Muted, TextAnchor.MiddleLeft);

        var track = Panel(d, "BarTrack", card.transform, Top, Top, new(0, -100), new(ItemCardSize.X - 60, 26), ShopPalette.BarTrack, "Square");
        var bar = Image(Fill(d, "Bar", track.transform), ShopPalette.BarFill, "Square");
        bar.type = ImageType.Filled;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;

        var bottomLeft = new Vector2(0f, 0f);
        var coin = Panel(d, "CoinIcon", card.transform, bottomLeft, Middle, new(55, 44), new(44, 44), ShopPalette.Coin, "Coin");
        var priceText = Label(d, "Price", card.transform, bottomLeft, Left, new(90, 44), new(200, 56), "", 38, ShopPalette.Coin, TextAnchor.MiddleLeft, FontStyle.Bold);

        var item = card.AddComponent<Gx_ValuableItemController>();
        item.bar = bar;
        var bottomRight = new Vector2(1f, 0f);
        item.buyButton = Button(d, "BuyButton", card.transform, bottomRight, bottomRight, new(-30, 12), new(220, 64), "Buy", ShopPalette.Buy, 36, "Button", FontStyle.Bold);
        item.upgradeButton = Button(d, "UpgradeButton", card.transform, bottomRight, bottomRight, new(-30, 12), new(220, 64), "Upgrade", ShopPalette.Equip, 36, "Button", FontStyle.Bold);
        item.title = offer.Title;
        item.upgradeButton.gameObject.SetActive(false);
        item.buyButton.onClick.AddListener(item.Purchase);
        item.upgradeButton.onClick.AddListener(item.Upgrade);
        item.key = offer.Key;
        item.purchasePrice = offer.PurchasePrice;
        item.upgradePrices = [.. offer.UpgradePrices];

        var tag = card.AddComponent<ItemPriceTag>();
        (tag.item, tag.price, tag.level, tag.coin) = (item, priceText, levelText, coin);
        return item;
    }

    /// <summary>
    /// The colours of the five parts of a mallet wearing a look: grip, shaft, binding, band, head.
    /// They come from the riders' own materials, so the card shows the mallet the match will.
    /// </summary>
    internal static Color[] LookSlots(int equipIndex)
    {
        // The stock materials serve both as the full set for an unknown index and as the parts
        // that a look leaves alone.
        var (grip, shaft, binding, band, head) = MalletLooks.Stock();
        Material? look = equipIndex switch
        {
            1 => MalletLooks.Shop().Item1,
            2 => MalletLooks.Shop().Item2,
            3 => MalletLooks.Shop().Item3,
            4 => MalletLooks.Shop().Item4,
            5 => MalletLooks.Shop().Item5,
            _ => null,
        };
        // A look recolours the shaft and head, and look 3 the band too; grip and binding stay
        // stock. So index 1 gives stock, look, stock, stock, look, while 0 or 6 matches no look
        // and gives five stock colours.
        if (look is null) return [grip.color, shaft.color, binding.color, band.color, head.color];
        return [grip.color, look.color, binding.color, equipIndex == 3 ? look.color : band.color, look.color];
    }

    /// <summary>The mallet seen from the side: grip, cane, binding, then the head across it with its band.</summary>
    private static void MalletIcon(Device d, Transform card, Color[] slots, Vector2 position)
    {
        // A light ground, so a dark mallet shows on the dark card.
        var icon = Panel(d, "MalletIcon", card, Top, Top, position, new(300, 120), ShopPalette.IconGround);
        // Parts run left to right from the icon's left edge: grip 6 to 44, shaft 44 to 234,
        // binding 230 to 248. The binding overlaps both the shaft and the head, which starts at
        // 246, so no gap shows at the joints.
        var t = icon.transform;
        Panel(d, "Grip", t, Left, Left, new(6, 0), new(38, 18), slots[0], "Square");
        Panel(d, "Shaft", t, Left, Left, new(44, 0), new(190, 9), slots[1], "Square");
        Panel(d, "Binding", t, Left, Left, new(230, 0), new(18, 15), slots[2], "Square");
        // Head and band are both centred on x = 266. The band is 10 units wider, so it sticks out
        // 5 on each side, and it is made after the head because it lies across it.
        Panel(d, "Head", t, Left, Middle, new(266, 0), new(40, 100), slots[4]);
        Panel(d, "Band", t, Left, Middle, new(266, 0), new(50, 10), slots[3], "Square");
        foreach (var image in icon.GetComponentsInChildren<Image>()) image.raycastTarget = false;
    }

    /// <summary>
    /// Name and value meet at x = 40: the name spans -150 to 40 and the value 40 to 150. The pitch
    /// between rows in MalletCard equals the height of 46, so rows touch without overlapping.
    /// </summary>
    private static Text StatRow(Device d, Transform card, string name, int value, float y)
    {
        Label(d, name + "Name", card, Top, Middle, new(-55, y), new(190, 46), name, 30, ShopPalette.Muted, TextAnchor.MiddleLeft);
        return Label(d, name, card, Top, Middle, new(95, y), new(110, 46), Number(value), 32, Palette.TextLight, TextAnchor.MiddleRight, FontStyle.Bold);
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the machine's locale.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
