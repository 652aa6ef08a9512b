namespace Polo.Game.Ads.Kits.Placements;

/// <summary>One named placement: how long its video runs, whether and when it can be skipped, and whether it pays a reward.</summary>
public sealed record PlacementSettings(string Id, double Seconds, double? SkipAfterSeconds, bool Rewarded = false);
