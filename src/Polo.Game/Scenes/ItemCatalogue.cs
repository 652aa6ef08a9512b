namespace Polo.Game.Scenes;

/// <summary>
/// The upgradable items, each level dearer than the last, so filling a bar is a longer goal
/// than buying the item.
/// </summary>
public static class ItemCatalogue
{
    public static readonly IReadOnlyList<ItemOffer> Items =
    [
        new("Saddle", Key: "Saddle", PurchasePrice: 300, UpgradePrices: [200, 400, 800]),
        new("Horseshoes", Key: "Horseshoes", PurchasePrice: 400, UpgradePrices: [250, 500, 1000, 1500]),
        new("Helmet", Key: "Helmet", PurchasePrice: 250, UpgradePrices: [150, 300, 600]),
    ];
}
