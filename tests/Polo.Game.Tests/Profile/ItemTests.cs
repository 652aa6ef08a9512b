using Polo.Game.Profile;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Profile;

public sealed class ItemTests : IDisposable
{
    private static readonly ItemOffer Saddle = new("Saddle", "Saddle", PurchasePrice: 300, UpgradePrices: [100, 200, 400], Description: "A test saddle");

    private readonly ShopBench bench = new();

    public void Dispose() => bench.Dispose();

    private static (bool Buy, bool Upgrade, float Fill) Shown(Gx_ValuableItemController item) =>
        (item.buyButton!.gameObject.activeSelf, item.upgradeButton!.gameObject.activeSelf, item.bar!.fillAmount);

    private Gx_ValuableItemController Card(ItemOffer? offer = null)
    {
        var item = bench.ItemCard(offer ?? Saddle);
        // A frame runs before the card is handed out, so coins and stored values must be set
        // before Card() is called.
        bench.Step();
        return item;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_an_item_costs_its_price(int overPrice, bool bought)
    {
        bench.Coins = Saddle.PurchasePrice + overPrice;
        var item = Card();

        bench.Do(item.Purchase);
        bench.Do(item.Purchase);

        Assert.Equal(bought ? 0 : Saddle.PurchasePrice - 1, bench.Coins);
        Assert.Equal(bought, bench.Prefs.HasKey("SaddlePurchased"));
        Assert.Equal(bought ? (false, true, 0f) : (true, false, 0f), Shown(item));
        Assert.Equal(bought ? (Mallet.PurchasedCaption, "You have successfully purchased the Saddle.") : (Mallet.InsufficientCaption, Mallet.InsufficientMessage), bench.Message);
        // The card says the item is owned before any level is bought.
        bench.Step();
        Assert.Equal(bought ? "Level 0/3" : ItemPriceTag.NotOwnedText, item.GetComponent<ItemPriceTag>()!.level!.text);
    }

    // Upgrades pressed on a bought saddle with 700 coins (100 + 200 + 400) -> level, fill, coins left, upgrade shown.
    [Theory]
    [InlineData(1, 1, 1 / 3f, 600, true)]
    [InlineData(2, 2, 2 / 3f, 400, true)]
    [InlineData(3, 3, 1f, 0, false)]
    [InlineData(4, 3, 1f, 0, false)] // one past full: nothing more is raised or charged
    public void Each_upgrade_costs_its_level_and_fills_the_bar_up_to_full(int presses, int level, float fill, int coins, bool upgradeShown)
    {
        bench.Prefs.SetInt("SaddlePurchased", 1);
        bench.Coins = 700;
        var item = Card();

        for (var i = 0; i < presses; i++) bench.Do(item.Upgrade);

        Assert.Equal(level, bench.Prefs.GetInt("SaddleUpgrade"));
        Assert.Equal((false, upgradeShown, fill), Shown(item));
        Assert.Equal(coins, bench.Coins);
        Assert.Equal((Gx_ValuableItemController.UpgradedCaption, $"Your Saddle is now level {level} of 3."), bench.Message);
        Assert.Equal(Math.Min(presses, 3), bench.Device.Log.Lines.Count(l => float.TryParse(l.Text, out _)));
    }

    [Fact]
    public void An_upgrade_the_balance_does_not_cover_changes_nothing()
    {
        bench.Prefs.SetInt("SaddlePurchased", 1);
        bench.Prefs.SetInt("SaddleUpgrade", 1);
        // At level 1 the next price is UpgradePrices[1], 200, so this balance is one coin short.
        bench.Coins = 199;
        var item = Card();

        bench.Do(item.Upgrade);

        Assert.Equal((Mallet.InsufficientCaption, Mallet.InsufficientMessage), bench.Message);
        Assert.Equal((1, 199), (bench.Prefs.GetInt("SaddleUpgrade"), bench.Coins));
        Assert.Equal((false, true, 1 / 3f), Shown(item));
        Assert.False(item.CanUpgrade());
    }

    // Stored "Purchased" (null: no key) and level -> what the card shows when the shop opens.
    [Theory]
    [InlineData(null, 0, true, false, 0f)]
    [InlineData(2, 0, true, false, 0f)]   // only exactly 1 means bought
    [InlineData(1, 0, false, true, 0f)]
    [InlineData(1, 2, false, true, 2 / 3f)]
    [InlineData(1, 3, false, false, 1f)]
    [InlineData(1, 9, false, false, 1f)]  // a level past the end is full, not past full
    [InlineData(1, -4, false, true, 0f)]
    public void The_card_shows_the_stored_item(int? purchased, int level, bool buy, bool upgrade, float fill)
    {
        if (purchased is { } p) bench.Prefs.SetInt("SaddlePurchased", p);
        // Stored levels are used only within 0 to 3: 9 shows a full bar with no upgrade button,
        // and -4 an empty bar with the button.
        bench.Prefs.SetInt("SaddleUpgrade", level);
        var item = Card();
        Assert.Equal((buy, upgrade, fill), Shown(item));

        // The purchase is written while the card is inactive, so only a fresh read on activation
        // can hide the buy button.
        bench.Do(() => item.gameObject.SetActive(false));
        bench.Prefs.SetInt("SaddlePurchased", 1);
        bench.Do(() => item.gameObject.SetActive(true));
        Assert.False(item.buyButton!.gameObject.activeSelf); // enabling reads the store again
    }

    [Fact]
    public void An_item_without_levels_is_bought_and_has_nothing_to_upgrade()
    {
        bench.Coins = 1000;
        var item = Card(new ItemOffer("Whip", "Whip", 100, [], "A test whip"));

        bench.Do(item.Purchase);
        bench.Do(item.Upgrade);

        Assert.Equal((false, false, 0f), Shown(item));
        Assert.Equal((900, 0), (bench.Coins, bench.Prefs.GetInt("WhipUpgrade")));
    }
}
