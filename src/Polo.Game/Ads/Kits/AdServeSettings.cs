namespace Polo.Game.Ads.Kits;

/// <summary>How one of our ad networks serves: how often a load finds an ad, how long it takes and how often it breaks.</summary>
public sealed record AdServeSettings
{
    public const double DefaultLoadDelaySeconds = 1.5;
    public const double MaxDelaySeconds = 600;

    /// <summary>Share of loads (0..1) that find an ad; the rest fail with "No fill.".</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Share of loads (0..1) that fail with a network error before the fill is decided.</summary>
    public double LoadErrorRate { get; init; }

    /// <summary>Share of shows (0..1) that fail before the ad opens.</summary>
    public double ShowErrorRate { get; init; }

    /// <summary>Seconds of real (unscaled) time a load takes.</summary>
    public double LoadDelaySeconds { get; init; } = DefaultLoadDelaySeconds;
}
