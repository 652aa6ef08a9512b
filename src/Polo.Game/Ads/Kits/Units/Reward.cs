namespace Polo.Game.Ads.Kits.Units;

/// <summary>The reward a rewarded ad reports as earned, as configured for its ad unit.</summary>
public sealed record Reward(string Type, double Amount);
