using Polo.Engine;
using Polo.Game.Platform;
using Polo.Game.Ads.Kits;
using Polo.Game.Ads.Kits.Placements;
using Polo.Game.Ads.Kits.Units;
using Polo.Game.Platform.Connectivity;

namespace Polo.Game.Ads;

/// <summary>
/// Makes the ads of a run, once: the two networks, the place they draw, the connectivity probe,
/// and the objects that outlive every scene load (monitor, mediation, both adapters).
/// </summary>
public static class AdsBootstrap
{
    /// <summary>The desktop's ads: the machine's own reachability and a real web probe.</summary>
    public static AdsSetup OfMachine(Device device, AdsSettings settings) =>
        new(settings, new MachineReachability(), new HttpWebProbe(device, settings.Connectivity));

    /// <summary>Called by the composition root, once per device.</summary>
    public static void Install(Device device, AdsSetup setup)
    {
        var (settings, reachability, probe) = setup;
        var presenter = new AdPresenter(device);
        device.SetService(presenter);
        device.SetService(new UnitAds(device, presenter, settings.UnitAds));
        device.SetService(new PlacementAds(device, presenter, settings.PlacementAds));
        device.SetService(reachability);
        device.SetService(probe);
        device.SetService(new SceneTrail(device.Scenes));
        device.SetService(new InterstitialPacing(device.Scenes, device.Clock, settings.InterstitialMinutes));
        device.Build(() =>
        {
            new GameObject(device, "Internet").AddComponent<Internet>();
            device.SetService<IAdMediation>(new GameObject(device, "Mediation").AddComponent<Mediation>());
            var a = new GameObject(device, "AdNetworkA");
            var adapterA = a.AddComponent<AdNetworkA>();
            adapterA.bannerId = settings.UnitAds.BannerId;
            adapterA.interstitialId = settings.UnitAds.InterstitialId;
            adapterA.rewardedVideoId = settings.UnitAds.RewardedVideoId;
            if (settings.ShowBanner) a.AddComponent<BannerSwitch>();
            var adapterB = new GameObject(device, "AdNetworkB").AddComponent<AdNetworkB>();
            adapterB.gameID = settings.PlacementAds.GameId;
            adapterB.testMode = settings.PlacementAds.TestMode;
            return 0;
        });
    }
}
