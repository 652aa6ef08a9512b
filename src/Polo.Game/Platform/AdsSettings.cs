using Polo.Game.Ads.Kits.Placements;
using Polo.Game.Ads.Kits.Units;
using Polo.Game.Platform.Connectivity;

namespace Polo.Game.Platform;

/// <summary>Everything a run of the game may set about its ads: the connectivity probe and both networks.</summary>
public sealed record AdsSettings
{
    /// <summary>The file in the profile folder that holds these settings; a missing file means the defaults.</summary>
    public const string FileName = "ads.json";

    public ConnectivitySettings Connectivity { get; init; } = new();
    public UnitAdsSettings UnitAds { get; init; } = new();
    public PlacementAdsSettings PlacementAds { get; init; } = new();

    public const double DefaultInterstitialMinutes = 3;
    public const double MaxInterstitialMinutes = 24 * 60;

    /// <summary>Shows the unit network's banner once it has loaded (the game itself never asks for it).</summary>
    public bool ShowBanner { get; init; }

    /// <summary>Minutes of play between two interstitials of the screen flow.</summary>
    public double InterstitialMinutes { get; init; } = DefaultInterstitialMinutes;
}
