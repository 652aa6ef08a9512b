namespace Polo.Game.Ads.Kits;

public enum FullScreenAdKind
{
    /// <summary>A still page with a close button that appears after a moment.</summary>
    Interstitial,

    /// <summary>A video that can be skipped once its skip time has passed.</summary>
    Video,

    /// <summary>A video that earns its reward when it has run to its end.</summary>
    Rewarded,
}
