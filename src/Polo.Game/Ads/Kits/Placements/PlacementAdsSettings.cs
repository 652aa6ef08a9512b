namespace Polo.Game.Ads.Kits.Placements;

/// <summary>The game's account with the placement ads kit and how the kit serves.</summary>
public sealed record PlacementAdsSettings
{
    public const string NetworkName = "PlacementAds";

    /// <summary>The game identifier the game ships with; a settings file may name another.</summary>
    public const string DefaultGameId = "4417302";

    public const int MaxGameIdLength = 64;

    public string GameId { get; init; } = DefaultGameId;
    public bool TestMode { get; init; }
    public AdServeSettings Serve { get; init; } = new();

    /// <summary>The placement shown when the game names none.</summary>
    public string DefaultPlacement { get; init; } = "video";

    public IReadOnlyList<PlacementSettings> Placements { get; init; } =
    [
        new("video", Seconds: 10, SkipAfterSeconds: 5),
        new("rewardedVideo", Seconds: 15, SkipAfterSeconds: null, Rewarded: true),
    ];

    /// <summary>How long after a failed load the kit tries the placement again.</summary>
    public double RetrySeconds { get; init; } = 30;

    public static bool IsValidGameId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxGameIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
