using Polo.Engine;
using Polo.Game.Ads.Kits;

namespace Polo.Game.Tests.Ads;

/// <summary>The full-screen ad's countdown and button, on unscaled time.</summary>
public class FullScreenAdTests
{
    /// <summary>
    /// A video counts down to its button and then to its end: with 10 s and a button after 5 s it
    /// reads 5 - 1 = 4, later 10 - 6 = 4. A rewarded ad counts to its end, 15 - 6 = 9, and 14.5 s
    /// left reads 15.
    /// </summary>
    [Theory]
    [InlineData(FullScreenAdKind.Interstitial, 0.0, 3.0, 1.0, "Close in 2", false, "Close")]
    [InlineData(FullScreenAdKind.Interstitial, 0.0, 3.0, 3.2, "", true, "Close")]
    [InlineData(FullScreenAdKind.Video, 10.0, 5.0, 1.0, "Skip in 4", false, "Skip")]
    [InlineData(FullScreenAdKind.Video, 10.0, 5.0, 6.0, "Ends in 4", true, "Skip")]
    [InlineData(FullScreenAdKind.Video, 10.0, 10.0, 10.2, "", true, "Close")]
    [InlineData(FullScreenAdKind.Rewarded, 15.0, 15.0, 0.5, "Reward in 15", false, "Close")]
    [InlineData(FullScreenAdKind.Rewarded, 15.0, 5.0, 6.0, "Reward in 9", true, "Close")]
    [InlineData(FullScreenAdKind.Rewarded, 15.0, 15.0, 15.2, "Reward earned", true, "Close")]
    public void The_countdown_and_the_button_follow_the_ads_own_clock(FullScreenAdKind kind, double seconds, double buttonAfter, double watched, string countdown, bool button, string caption)
    {
        using var device = new Device(new DeviceOptions { Name = "ad", FixedFrameTime = 0.1f });
        var presenter = new AdPresenter(device);
        var order = new FullScreenAdOrder("Net", "unit", kind, HouseAds.Shop) { Seconds = seconds, ButtonAfterSeconds = buttonAfter };
        FullScreenAd? ad = null;
        using (device.Enter()) ad = presenter.ShowFullScreen(order, new FullScreenAdEvents());
        // The game is paused behind the ad; its clock still runs.
        device.Time.TimeScale = 0f;
        device.Step();
        // The margin absorbs rounding: ten additions of 0.1 give slightly less than 1.0, which
        // would otherwise cost an eleventh step.
        for (var t = 0.0; t < watched - 1e-6; t += 0.1) device.Step();
        Assert.Equal(countdown, ad!.CountdownText);
        Assert.Equal(button, ad.ButtonShown);
        Assert.Equal(button, device.Find("AdOverlay/CloseButton") is not null);
        Assert.Equal(caption, ad.ButtonText);
    }

    [Fact]
    public void Only_one_full_screen_ad_at_a_time_and_closing_tells_whether_it_ran_to_its_end()
    {
        using var device = new Device(new DeviceOptions { Name = "ad", FixedFrameTime = 0.1f });
        var presenter = new AdPresenter(device);
        var ends = new List<bool>();
        // One second is ten frames, so closing after one step is early and closing after twelve is
        // past the end.
        var order = new FullScreenAdOrder("Net", "unit", FullScreenAdKind.Video, HouseAds.Shop) { Seconds = 1, ButtonAfterSeconds = 0 };
        var events = new FullScreenAdEvents { Closed = ends.Add };
        using (device.Enter())
        {
            var first = presenter.ShowFullScreen(order, events)!;
            Assert.Null(presenter.ShowFullScreen(order, events));
            device.Step();
            first.PressButton();
            // The repeated press must add nothing: the final list holds a single false for this
            // ad.
            first.PressButton();
            Assert.Null(presenter.Showing);
            var second = presenter.ShowFullScreen(order, events)!;
            for (var i = 0; i < 12; i++) device.Step();
            second.PressButton();
        }
        Assert.Equal([false, true], ends);
    }
}
