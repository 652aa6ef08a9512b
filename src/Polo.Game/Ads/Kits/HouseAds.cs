using Polo.Engine;
using Polo.Game.Scenes.Data;

namespace Polo.Game.Ads.Kits;

/// <summary>What our ad networks show: the game's own tournaments and its shop, in turn.</summary>
public static class HouseAds
{
    private static readonly Color[] TrophyColours =
    [
        Color.FromBytes(140, 82, 40),
        Color.FromBytes(96, 108, 124),
        Color.FromBytes(170, 120, 20),
        Color.FromBytes(70, 86, 120),
    ];

    public static readonly HouseAd Shop = new(
        "The Mallet Shop",
        "Longer reach, harder hits: new mallets and upgrades are in.",
        "Visit the shop",
        Color.FromBytes(36, 110, 70),
        HouseAdPlace.Shop);

    public static readonly HouseAd Gift = new(
        "A gift every three hours",
        "Open the gift on the home screen for 100 free coins.",
        "Claim it",
        Color.FromBytes(150, 50, 90),
        HouseAdPlace.Gift);

    public static IReadOnlyList<HouseAd> All { get; } = Build();

    private static HouseAd[] Build()
    {
        var trophies = TournamentCatalogue.Trophies.Select((t, i) => new HouseAd(
            $"The {t.TrophyName} Trophy",
            $"{t.DurationMinutes}-minute matches \u2022 entry {t.EntryFee} coins \u2022 every winner takes {t.Reward}",
            "Enter now",
            TrophyColours[i % TrophyColours.Length],
            HouseAdPlace.Tournament,
            i));
        return [.. trophies, Shop, Gift];
    }
}
