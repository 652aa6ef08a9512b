namespace Polo.Game.Scenes;

/// <summary>
/// The upgradable items, each level dearer than the last, so filling a bar is a longer goal
/// than buying the item.
/// </summary>
public static class ItemCatalogue
{
    public static readonly IReadOnlyList<ItemOffer> Items =
    [
        // Items are a collection to complete: their levels show here and change nothing in a match, and the lines say so.
        new("Saddle", Key: "Saddle", PurchasePrice: 300, UpgradePrices: [200, 400, 800], Description: "A collector's saddle; for show only"),
        new("Horseshoes", Key: "Horseshoes", PurchasePrice: 400, UpgradePrices: [250, 500, 1000, 1500], Description: "Four levels of polish; for show only"),
        new("Helmet", Key: "Helmet", PurchasePrice: 250, UpgradePrices: [150, 300, 600], Description: "A veteran's colours; for show only"),
    ];
}
