namespace Polo.Game.Scenes;

/// <summary>One upgradable item of the shop: its key stem, what it costs to buy and what each level costs, and a line saying what it is.</summary>
public sealed record ItemOffer(string Title, string Key, int PurchasePrice, IReadOnlyList<int> UpgradePrices, string Description);
