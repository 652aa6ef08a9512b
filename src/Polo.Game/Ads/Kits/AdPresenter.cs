using Polo.Engine;

namespace Polo.Game.Ads.Kits;

/// <summary>
/// Where our ad networks draw: full-screen ads and banners made of the game's own widgets, on
/// objects that outlive scene loads (a scene change must not strand a paused game behind a lost
/// ad). One full-screen ad at a time, whichever network asks.
/// </summary>
public sealed class AdPresenter(Device device)
{
    private FullScreenAd? showing;
    private int nextHouseAd;
    private HouseAd? pendingLink;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing => showing is { IsClosed: false, IsDestroyed: false } ? showing : null;

    /// <summary>Puts a full-screen ad up; null when another is already on screen.</summary>
    public FullScreenAd? ShowFullScreen(FullScreenAdOrder order, FullScreenAdEvents events)
    {
        if (Showing is not null) return null;
        var networkCallToAction = events.CallToAction;
        FullScreenAd? ad = null;
        events = new FullScreenAdEvents
        {
            Completed = events.Completed,
            Closed = events.Closed,
            CallToAction = () =>
            {
                networkCallToAction?.Invoke();
                Follow(order.Ad);
                // A still page has nothing more to say once the player has chosen to go; a video plays on over the place it leads to.
                if (order.Kind == FullScreenAdKind.Interstitial) ad?.Close();
            },
        };
        showing = ad = device.Build(() => FullScreenAdView.Build(device, order, events));
        device.DontDestroyOnLoad(showing.gameObject);
        return showing;
    }

    public BannerStrip ShowBanner(string network, bool bottom, float height, Action? onClick)
    {
        var ad = NextHouseAd();
        var banner = device.Build(() => BannerStrip.Build(device, network, ad, bottom, height, () =>
        {
            onClick?.Invoke();
            Follow(ad);
        }));
        device.DontDestroyOnLoad(banner.gameObject);
        return banner;
    }

    /// <summary>The place the player last chose from an ad and the game has not taken them to yet.</summary>
    public HouseAd? PendingLink => pendingLink;

    /// <summary>Hands the pending place to whoever can go there now (the menu), once.</summary>
    public HouseAd? TakeLink()
    {
        var link = pendingLink;
        pendingLink = null;
        return link;
    }

    private void Follow(HouseAd ad) => pendingLink = ad;

    /// <summary>The house ads take turns, so two ads in a row rarely say the same thing.</summary>
    public HouseAd NextHouseAd()
    {
        var all = HouseAds.All;
        return all[nextHouseAd++ % all.Count];
    }
}
