using Polo.Engine;
using Polo.Game.Ads.Kits;
using Polo.Game.Ads.Kits.Units;

namespace Polo.Game.Tests.Ads;

/// <summary>Network A's adapter over our unit ads kit: what it logs, what it keeps loaded, and its banner.</summary>
public class UnitAdsTests
{
    private static AdsWorld World(double fill = 1, double errorRate = 0, string bannerId = "polo-home-banner", bool showBanner = false)
    {
        // The nested with expressions change the banner id and error rate and carry over the other
        // quick settings, such as the fill passed to Quick.
        var quick = AdsWorld.Quick(fillA: fill, showBanner: showBanner);
        return new AdsWorld(quick with
        {
            UnitAds = quick.UnitAds with
            {
                BannerId = bannerId,
                Serve = quick.UnitAds.Serve with { LoadErrorRate = errorRate },
            },
        });
    }

    private static IEnumerable<string> Errors(AdsWorld w) => w.Device.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>
    /// In the third row the blank id breaks the banner alone: the network fills and has no errors,
    /// so the interstitial loads, which the null stands for.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, "polo-home-banner", "No fill.", "No fill.")]
    [InlineData(1.0, 1.0, "polo-home-banner", "Network error.", "Network error.")]
    [InlineData(1.0, 0.0, " ", "Invalid ad unit id \" \".", null)]
    public void A_failed_load_is_an_error_line_with_the_networks_message_and_is_not_retried(double fill, double errorRate, string bannerId, string bannerError, string? interstitialError)
    {
        using var w = World(fill, errorRate, bannerId);
        // Six hundred frames leave room for a retry; the exact list below would then hold a second
        // line for the same ad.
        w.Step(600);
        var expected = new List<string> { "Banner_OnAdFailedToLoad - error: " + bannerError };
        if (interstitialError is not null) expected.Add("HandleInterstitialFailedToLoad - error: " + interstitialError);
        Assert.Equal(expected, Errors(w));
        Assert.Equal(interstitialError is null, w.A.IsInterstitialLoaded());
        // A failed load leaves the interstitial object in place; it is just not loaded.
        Assert.False(w.A.IsInterstitialNull());
    }

    [Fact]
    public void A_shown_interstitial_is_logged_open_paid_and_closed_then_replaced_by_a_fresh_one()
    {
        using var w = World();
        var first = w.A.interstitial;
        w.Do(w.A.ShowInterstitial);
        w.WatchToEnd();
        string[] lines =
        [
            "HandleInterstitialLoaded - interstitial is loaded.",
            "HandleInterstitialOpened - interstitial is opened.",
            "HandleInterstitialOnPaidEvent - interstitial is paid.",
            "HandleInterstitialClosed - interstitial is closed.",
            "HandleInterstitialLoaded - interstitial is loaded.",
        ];
        // The filter drops unrelated log lines but keeps their order, and the fifth line is the
        // replacement's load after the close.
        Assert.Equal(lines, w.Device.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("HandleInterstitial", StringComparison.Ordinal)));
        Assert.True(first!.IsDestroyed);
        Assert.True(w.A.IsInterstitialLoaded());
    }

    [Fact]
    public void A_shown_ad_cannot_be_shown_twice_and_the_close_button_waits_for_its_time()
    {
        using var w = World();
        w.Do(w.A.ShowInterstitial);
        var ad = w.Showing!;
        Assert.False(ad.ButtonShown);
        // Pressing before the button appears must leave the same ad up.
        w.Do(ad.PressButton);
        Assert.Same(ad, w.Showing);
        w.Do(w.A.ShowInterstitial);
        Assert.Same(ad, w.Showing);
        // Showing alone could miss a second ad stacked over the first, so the objects are counted
        // too.
        Assert.Single(w.Device.FindObjectsOfType<FullScreenAd>());
    }

    [Fact]
    public void The_banner_waits_hidden_until_shown_and_is_paid_for_once_per_load()
    {
        using var w = World();
        var strip = w.A.banner!.Strip!;
        Assert.True(w.Device.Log.Contains("Banner_OnAdLoaded - Banner is loaded."));
        Assert.False(strip.Visible);
        Assert.False(w.Device.Log.Contains("Banner_OnPaidEvent - error: Banner is paid for."));

        // Show, hide and show again must count as a single paid event, since the banner was loaded
        // once.
        w.Do(w.A.ShowBanner);
        w.Do(w.A.HideBanner);
        w.Do(w.A.ShowBanner);
        Assert.True(strip.Visible);
        Assert.Equal(1, w.Device.Log.Count("Banner_OnPaidEvent - error: Banner is paid for."));

        w.Do(w.A.DestroyBanner);
        w.Step();
        Assert.True(w.A.IsBannerNull());
        Assert.True(strip.IsDestroyed);
    }

    [Fact]
    public void A_click_on_the_banner_opens_it_leaves_for_it_and_closes_it()
    {
        using var w = World(showBanner: true);
        w.Step();
        var strip = w.A.banner!.Strip!;
        Assert.True(strip.Visible);
        w.Do(strip.Click);
        w.Step();
        string[] lines =
        [
            "Banner_OnAdLoaded - Banner is loaded.",
            "Banner_OnPaidEvent - error: Banner is paid for.",
            "Banner_OnAdOpening - Banner is opening.",
            "Banner_OnAdLeavingApplication - Banner is left by the application.",
            "Banner_OnAdClosed - Banner is closed.",
        ];
        Assert.Equal(lines, w.Device.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Banner_", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_load_made_stale_by_a_newer_one_or_a_destroy_never_reports()
    {
        using var w = new AdsWorld(settle: false);
        w.Step();
        await w.UnitAds.Initialization.WaitAsync(TimeSpan.FromSeconds(10));
        var loaded = 0;
        var ad = w.UnitAds.CreateInterstitial("x");
        ad.OnAdLoaded += () => loaded++;
        ad.LoadAd(new AdRequest());
        // The second request overtakes the first before it has reported. The extra 200 frames
        // below give the first one time to report, and the count must still be 1.
        ad.LoadAd(new AdRequest());
        w.StepUntil(() => ad.IsLoaded(), "the load");
        w.Step(200);
        Assert.Equal(1, loaded);

        var gone = w.UnitAds.CreateInterstitial("y");
        gone.OnAdLoaded += () => loaded++;
        gone.LoadAd(new AdRequest());
        // Destroying right after the request must silence it, so the shared counter stays at 1.
        gone.Destroy();
        w.Step(200);
        Assert.Equal(1, loaded);
        Assert.False(gone.IsLoaded());
    }
}
