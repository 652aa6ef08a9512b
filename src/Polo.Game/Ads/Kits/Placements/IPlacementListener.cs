namespace Polo.Game.Ads.Kits.Placements;

/// <summary>What the placement ads kit tells the game, always on the frame loop.</summary>
public interface IPlacementListener
{
    void OnPlacementReady(string placementId);
    void OnAdsError(string message);
    void OnShowStarted(string placementId);
    void OnShowFinished(string placementId, ShowResult result);
}
