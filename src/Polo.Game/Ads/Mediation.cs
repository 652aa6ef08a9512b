using Polo.Engine;
using Polo.Game.Ads.Kits;

namespace Polo.Game.Ads;

/// <summary>
/// Picks the network for each ad: one drawn at random first, the other as the fall-back. Ads are
/// asked for only while the connectivity monitor says the internet is there, except that the
/// rewarded-video button may light up offline.
/// </summary>
public class Mediation : MonoBehaviour, IAdMediation
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string VideoPlacement = "video";

    private Device device = null!;
    private RandomSource random = null!;

    public static Mediation? Instance
    {
        get => Device.Current.GetInstance<Mediation>();
        private set => Device.Current.SetInstance(value);
    }

    private AdNetworkA? A => device.GetInstance<AdNetworkA>();
    private AdNetworkB? B => device.GetInstance<AdNetworkB>();
    private bool Online => device.GetInstance<Internet>()?.IsAvailable ?? false;

    public override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
        device = Device;
        random = device.Random;
    }

    public void ShowInterstitial()
    {
        if (!Online) return;
        var (a, b) = (A, B);
        FirstChoice.Show(Draw(), HasInterstitial(a), () => a!.ShowInterstitial(), b?.IsReady() ?? false, () => b!.Show());
    }

    public void ShowRewardedVideo()
    {
        if (!Online) return;
        var (a, b) = (A, B);
        FirstChoice.Show(Draw(), HasRewardedVideo(a), () => a!.ShowRewardedVideo(), b?.IsReady(RewardedPlacement) ?? false, () => b!.Show(RewardedPlacement));
    }

    /// <summary>Whether either network has a rewarded video; connectivity is not asked.</summary>
    public bool HasRewardedVideo() => HasRewardedVideo(A) || (B?.IsReady(RewardedPlacement) ?? false);

    /// <summary>A plain video from network B only.</summary>
    public void ShowVideo()
    {
        if (Online && B is { } b && b.IsReady(VideoPlacement)) b.Show(VideoPlacement);
    }

    private int Draw() => random.Range(0, FirstChoice.Choices);

    private static bool HasInterstitial(AdNetworkA? a) => a is not null && !a.IsInterstitialNull() && a.IsInterstitialLoaded();

    private static bool HasRewardedVideo(AdNetworkA? a) => a is not null && !a.IsRewardedVideoNull() && a.IsRewardedVideoLoaded();
}
