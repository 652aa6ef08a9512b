namespace Polo.Game.Ads.Kits.Units;

/// <summary>How the unit ads kit serves, and the ad units the game asks it for.</summary>
public sealed record UnitAdsSettings
{
    public const string NetworkName = "UnitAds";

    public AdServeSettings Serve { get; init; } = new();
    public string BannerId { get; init; } = "polo-home-banner";
    public string InterstitialId { get; init; } = "polo-interstitial";
    public string RewardedVideoId { get; init; } = "polo-rewarded-coins";

    /// <summary>How long an interstitial stays up before it can be closed.</summary>
    public double InterstitialCloseAfterSeconds { get; init; } = 5;

    public double RewardedSeconds { get; init; } = 15;

    /// <summary>When a rewarded video may be closed early, giving up its reward.</summary>
    public double RewardedCloseAfterSeconds { get; init; } = 5;

    public string RewardType { get; init; } = "coins";
    public double RewardAmount { get; init; } = 50;

    /// <summary>What one impression is reported to have earned.</summary>
    public long ImpressionValueMicros { get; init; } = 1_500;

    public const int MaxUnitIdLength = 128;

    public static bool IsValidUnitId(string? id) =>
        !string.IsNullOrWhiteSpace(id) && id.Length <= MaxUnitIdLength && !id.Any(char.IsControl);
}
