namespace Polo.Game.Ads.Kits;

/// <summary>What a network asks the game to put on screen: whose ad, which one, and how it runs.</summary>
public sealed record FullScreenAdOrder(string Network, string Unit, FullScreenAdKind Kind, HouseAd Ad)
{
    /// <summary>Running time of a video; a still interstitial has none.</summary>
    public double Seconds { get; init; }

    /// <summary>When the skip or close button appears; at or past <see cref="Seconds"/> it appears at the end only.</summary>
    public double ButtonAfterSeconds { get; init; }

    public bool TestAd { get; init; }
}
