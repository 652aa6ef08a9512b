namespace Polo.Game.Scenes;

/// <summary>
/// The five mallets on sale, cheapest first; equip indices 1 to 5 are the looks riders know.
/// A new profile's 1000 coins buy the first; the dearest takes about a chest and a Gold win.
/// </summary>
public static class MalletCatalogue
{
    public const int StatMaximum = 10;

    public static readonly IReadOnlyList<MalletOffer> Mallets =
    [
        new("Crimson", Durability: 4, Power: 3, Range: 3, Price: 500, StoreKey: "Mallet1", EquipIndex: 1),
        new("Azure", Durability: 5, Power: 5, Range: 4, Price: 1200, StoreKey: "Mallet2", EquipIndex: 2),
        new("Gold", Durability: 6, Power: 7, Range: 6, Price: 2500, StoreKey: "Mallet3", EquipIndex: 3),
        new("Forest", Durability: 8, Power: 7, Range: 7, Price: 4000, StoreKey: "Mallet4", EquipIndex: 4),
        new("Onyx", Durability: 9, Power: 9, Range: 8, Price: 6000, StoreKey: "Mallet5", EquipIndex: 5),
    ];
}
