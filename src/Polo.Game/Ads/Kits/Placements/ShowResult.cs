namespace Polo.Game.Ads.Kits.Placements;

/// <summary>How a shown ad ended.</summary>
public enum ShowResult
{
    /// <summary>The ad could not be shown, or broke while showing.</summary>
    Failed,

    /// <summary>The viewer skipped it before its end.</summary>
    Skipped,

    /// <summary>The viewer watched it to its end.</summary>
    Finished,
}
