namespace Polo.Game.Ads.Kits;

/// <summary>
/// What the menu asks of the ads: the mediation serves it, and a device without ads (or a test)
/// registers its own as the device's <c>IAdMediation</c> service.
/// </summary>
public interface IAdMediation
{
    void ShowInterstitial();
    void ShowRewardedVideo();
    bool HasRewardedVideo();

    /// <summary>A plain video, shown only when one is ready; nothing otherwise.</summary>
    void ShowVideo();
}
