namespace Polo.Game.Platform.Ads;

public enum FullScreenAdKind
{
    /// <summary>A still page with a close button that appears after a moment.</summary>
    Interstitial,

    /// <summary>A video that can be skipped once its skip time has passed.</summary>
    Video,

    /// <summary>A video that earns its reward when it has run to its end.</summary>
    Rewarded,
}

/// <summary>What a network asks the game to put on screen: whose ad, which one, and how it runs.</summary>
public sealed record FullScreenAdSpec(string Network, string Unit, FullScreenAdKind Kind, HouseAd Ad)
{
    /// <summary>Running time of a video; a still interstitial has none.</summary>
    public double Seconds { get; init; }

    /// <summary>When the skip or close button appears; at or past <see cref="Seconds"/> it appears at the end only.</summary>
    public double ButtonAfterSeconds { get; init; }

    public bool TestAd { get; init; }
}

/// <summary>What the network hears back from its ad on screen.</summary>
public sealed class FullScreenAdEvents
{
    /// <summary>The video ran to its end (never for a still interstitial).</summary>
    public Action? Completed { get; init; }

    /// <summary>The viewer closed the ad; true when it had run to its end first.</summary>
    public Action<bool>? Closed { get; init; }

    /// <summary>The viewer pressed the ad's own button.</summary>
    public Action? CallToAction { get; init; }
}
