using Polo.Engine;

namespace Polo.Game.Platform.Ads;

/// <summary>
/// Where our ad networks draw: full-screen ads and banners made of the game's own widgets, on
/// objects that outlive scene loads (a scene change must not strand a paused game behind a lost
/// ad). One full-screen ad at a time, whichever network asks.
/// </summary>
public sealed class AdPresenter(Device device)
{
    private FullScreenAd? showing;
    private int nextHouseAd;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing => showing is { IsClosed: false, IsDestroyed: false } ? showing : null;

    /// <summary>Puts a full-screen ad up; null when another is already on screen.</summary>
    public FullScreenAd? ShowFullScreen(FullScreenAdOrder order, FullScreenAdEvents events)
    {
        if (Showing is not null) return null;
        showing = device.Build(() => FullScreenAdView.Build(device, order, events));
        device.DontDestroyOnLoad(showing.gameObject);
        return showing;
    }

    public BannerStrip ShowBanner(string network, bool bottom, float height, Action? onClick)
    {
        var banner = device.Build(() => BannerStrip.Build(device, network, NextHouseAd(), bottom, height, onClick));
        device.DontDestroyOnLoad(banner.gameObject);
        return banner;
    }

    /// <summary>The house ads take turns, so two ads in a row rarely say the same thing.</summary>
    public HouseAd NextHouseAd()
    {
        var all = HouseAds.All;
        return all[nextHouseAd++ % all.Count];
    }
}
