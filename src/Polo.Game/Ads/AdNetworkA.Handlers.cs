using Polo.Game.Ads.Kits.Units;

namespace Polo.Game.Ads;

/// <summary>What the unit ads network's notices do: log lines, fresh ads after a close, and the reward.</summary>
public partial class AdNetworkA
{
    private void Banner_OnAdFailedToLoad(AdError error) => log.Error("Banner_OnAdFailedToLoad - error: " + error.Message);
    private void Banner_OnAdLoaded() => log.Info("Banner_OnAdLoaded - Banner is loaded.");
    private void Banner_OnAdOpening() => log.Info("Banner_OnAdOpening - Banner is opening.");
    private void Banner_OnAdClosed() => log.Info("Banner_OnAdClosed - Banner is closed.");
    private void Banner_OnPaidEvent(AdValue value) => log.Info("Banner_OnPaidEvent - error: Banner is paid for.");
    private void Banner_OnAdLeavingApplication() => log.Info("Banner_OnAdLeavingApplication - Banner is left by the application.");

    private void HandleInterstitialFailedToLoad(AdError error) => log.Error("HandleInterstitialFailedToLoad - error: " + error.Message);
    private void HandleInterstitialLoaded() => log.Info("HandleInterstitialLoaded - interstitial is loaded.");
    private void HandleInterstitialOpened() => log.Info("HandleInterstitialOpened - interstitial is opened.");

    private void HandleInterstitialClosed()
    {
        log.Info("HandleInterstitialClosed - interstitial is closed.");
        // Destroys the closed ad and puts a new, loading one in the field.
        RequestInterstitial();
        // Game time resumes at normal speed whatever the scale was before: 0 or 0.5 both become 1.
        time.TimeScale = 1f;
    }

    private void HandleInterstitialOnPaidEvent(AdValue value) => log.Info("HandleInterstitialOnPaidEvent - interstitial is paid.");
    private void HandleInterstitialOnAdLeavingApplication() => log.Info("HandleInterstitialOnAdLeavingApplication - interstitial has left the app.");

    /// <summary>
    /// The reward argument is not passed on, so its contents do not affect the grant.
    /// </summary>
    private void HandleUserEarnedReward(Reward reward) => VideoButtonUpdate.Reward();

    /// <summary>
    /// Separate from the reward notice, so a video closed without a reward is replaced too.
    /// </summary>
    private void HandleRewardedAdClosed() => RequestRewardedVideo();
}
