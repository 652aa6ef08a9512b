namespace Polo.Game.Ads.Kits.Units;

/// <summary>What the ads kit reports when its initialisation is over.</summary>
public sealed record InitializationStatus(bool Ready, string Description);
