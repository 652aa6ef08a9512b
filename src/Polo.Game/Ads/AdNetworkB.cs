using Polo.Engine;
using Polo.Game.Ads.Kits.Placements;

namespace Polo.Game.Ads;

/// <summary>
/// The adapter of the placement ads network. The game is paused from the start of any of its ads
/// to the finish; a rewarded placement watched to its end pays the video reward.
/// </summary>
public class AdNetworkB : MonoBehaviour, IPlacementListener
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string InterstitialPlacement = "interstitial";

    public string gameID = PlacementAdsSettings.DefaultGameId;
    public bool testMode;

    private PlacementAds network = null!;
    private Device device = null!;

    public static AdNetworkB? Instance
    {
        get => Device.Current.GetInstance<AdNetworkB>();
        private set => Device.Current.SetInstance(value);
    }

    public override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
        device = Device;
        network = device.Require<PlacementAds>(this);
        network.Initialize(gameID, testMode);
        network.AddListener(this);
    }

    /// <summary>Whether the placement (the network's default when none is named) has an ad ready.</summary>
    public bool IsReady(string? placementId = null) => network.IsReady(placementId);

    public void Show(string? placementId = null) => network.Show(placementId);

    public void OnPlacementReady(string placementId) { }

    public void OnAdsError(string message) { }

    public void OnShowStarted(string placementId) => device.Time.TimeScale = 0f;

    public void OnShowFinished(string placementId, ShowResult result)
    {
        if (result == ShowResult.Finished)
        {
            if (placementId == RewardedPlacement) VideoButtonUpdate.Reward();
            else if (placementId == InterstitialPlacement) device.Quit();
        }
        device.Time.TimeScale = 1f;
    }

    public override void OnDestroy() => network.RemoveListener(this);

    public override void OnApplicationQuit() => network.RemoveListener(this);
}
