namespace Polo.Game.Ads.Kits;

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
