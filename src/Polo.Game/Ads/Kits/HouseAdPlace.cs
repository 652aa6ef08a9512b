namespace Polo.Game.Ads.Kits;

/// <summary>Where a house ad's button takes the player.</summary>
public enum HouseAdPlace
{
    /// <summary>A trophy's card on the tournaments screen.</summary>
    Tournament,
    Shop,
    /// <summary>The home screen, where the gift is.</summary>
    Gift,
}
