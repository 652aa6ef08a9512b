using Polo.Engine;
using Polo.Game.Ads.Kits.Units;

namespace Polo.Game.Ads;

/// <summary>
/// The adapter of the unit ads network: it owns a banner, an interstitial and a rewarded video,
/// keeps each loaded, and replaces a shown one when it closes. The network finishes starting on
/// a thread of its own, so the first requests are posted to the frame loop.
/// </summary>
public partial class AdNetworkA : MonoBehaviour
{
    public BannerView? banner;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedVideo;
    public string bannerId = "";
    public string interstitialId = "";
    public string rewardedVideoId = "";

    private UnitAds network = null!;
    private Log log = null!;
    private FrameTime time = null!;

    public static AdNetworkA? Instance
    {
        get => Device.Current.GetInstance<AdNetworkA>();
        private set => Device.Current.SetInstance(value);
    }

    public override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
        network = Device.Require<UnitAds>(this);
        log = Device.Log;
        time = Device.Time;
    }

    public override void Start()
    {
        network.SetPauseAppWhileShowing(true);
        network.SetRequestConfiguration(new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified });
        network.Initialize(HandleInitCompleteAction);
    }

    /// <summary>Runs on the network's thread: it only hands the first requests to the frame loop.</summary>
    private void HandleInitCompleteAction(InitializationStatus status) => network.Executor.Post(() =>
    {
        RequestBanner(AdSize.SmartBanner, AdPosition.Bottom);
        RequestInterstitial();
        RequestRewardedVideo();
    });

    public bool IsBannerNull() => banner is null;
    public bool IsInterstitialNull() => interstitial is null;
    public bool IsInterstitialLoaded() => interstitial?.IsLoaded() ?? false;
    public bool IsRewardedVideoNull() => rewardedVideo is null;
    public bool IsRewardedVideoLoaded() => rewardedVideo?.IsLoaded() ?? false;

    public void ShowInterstitial() => interstitial?.Show();
    public void ShowRewardedVideo() => rewardedVideo?.Show();
    public void ShowBanner() => banner?.Show();
    public void HideBanner() => banner?.Hide();

    public void DestroyBanner()
    {
        banner?.Destroy();
        banner = null;
    }

    public void DestroyInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    private static AdRequest CreateAdRequest() => new();

    private void RequestBanner(AdSize size, AdPosition position)
    {
        banner?.Destroy();
        banner = network.CreateBanner(bannerId, size, position);
        banner.OnAdFailedToLoad += Banner_OnAdFailedToLoad;
        banner.OnAdLoaded += Banner_OnAdLoaded;
        banner.OnAdOpening += Banner_OnAdOpening;
        banner.OnAdClosed += Banner_OnAdClosed;
        banner.OnAdPaid += Banner_OnPaidEvent;
        banner.OnAdLeavingApplication += Banner_OnAdLeavingApplication;
        banner.LoadAd(CreateAdRequest());
        // Nothing in the game asks for the banner, so it waits hidden.
        banner.Hide();
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = network.CreateInterstitial(interstitialId);
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdPaid += HandleInterstitialOnPaidEvent;
        interstitial.OnAdLeavingApplication += HandleInterstitialOnAdLeavingApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    private void RequestRewardedVideo()
    {
        // The shown video is simply let go: it has closed and will not be shown again.
        rewardedVideo = network.CreateRewarded(rewardedVideoId);
        rewardedVideo.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedVideo.OnAdClosed += HandleRewardedAdClosed;
        rewardedVideo.LoadAd(CreateAdRequest());
    }
}
