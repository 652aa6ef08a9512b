namespace Polo.Game.Scenes;

/// <summary>
/// One mallet of the shop: its card's statistics and their maxima, its price, the key its record
/// is stored under, and the look index riders wear once it is equipped.
/// </summary>
public sealed record MalletOffer(string Title, int Durability, int Power, int Range, int Price, string StoreKey, int EquipIndex)
{
    public int MaxDurability { get; init; } = MalletCatalogue.StatMaximum;
    public int MaxPower { get; init; } = MalletCatalogue.StatMaximum;
    public int MaxRange { get; init; } = MalletCatalogue.StatMaximum;
}
