using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ads;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Kit;

namespace Polo.Game.Tests.Ads;

/// <summary>Which network each ad comes from, by connectivity and by which networks have an ad.</summary>
public class MediationTests
{
    /// <summary>
    /// Enough repeats to meet both outcomes of the draw: a fair one picks the same given network
    /// twelve times running once in 4096.
    /// </summary>
    private const int Calls = 12;

    /// <summary>Makes the call, names what came on screen, closes it and waits for the networks to reload.</summary>
    private static string ShowOnce(AdsWorld w, string operation)
    {
        w.Do(() =>
        {
            // Used only by the "ShowIntersitial" case; the others go through the mediation or the
            // monitor.
            var flow = w.Device.FindObjectOfType<Interstitial>();
            switch (operation)
            {
                case "ShowInterstitial": w.Mediation.ShowInterstitial(); break;
                case "ShowRewardedVideo": w.Mediation.ShowRewardedVideo(); break;
                case "ShowVideo": w.Mediation.ShowVideo(); break;
                case "Mediate": w.Internet.Mediate(); break;
                case "ShowIntersitial":
                    // Each enabling draws which network goes first.
                    flow!.enabled = false;
                    flow.enabled = true;
                    flow.ShowIntersitial();
                    break;
            }
        });
        // Read before the ad is closed, since closing takes it off the screen. With no ad up, the
        // tests expect "none".
        var shown = w.ShownName;
        if (w.Showing is { } ad)
        {
            // The button can come with a delay, so frames are run until it is there to press.
            w.StepUntil(() => ad.ButtonShown, "the close button");
            w.Do(ad.PressButton);
        }
        w.Step(2);
        return shown;
    }

    private static AdsWorld World(bool online, bool a, bool b, string defaultPlacement = "video", int seed = 1)
    {
        // Fill rates of 1 and 0 turn chance into certainty: a network has either an ad at every
        // load or none.
        var w = new AdsWorld(AdsWorld.Quick(fillA: a ? 1 : 0, fillB: b ? 1 : 0, defaultPlacement: defaultPlacement), online, seed);
        w.Device.Build(() => new GameObject(w.Device, "Flow").AddComponent<Interstitial>());
        w.Step();
        return w;
    }

    [Theory]
    // Offline: nothing that needs connectivity shows; the flow's interstitial does not ask.
    [InlineData(false, true, true, "ShowInterstitial", "none")]
    [InlineData(false, true, true, "ShowRewardedVideo", "none")]
    [InlineData(false, true, true, "ShowVideo", "none")]
    [InlineData(false, true, true, "Mediate", "none")]
    [InlineData(false, true, false, "ShowIntersitial", "A:polo-interstitial")]
    // Only A: its ad on either draw; a plain video only ever comes from B.
    [InlineData(true, true, false, "ShowInterstitial", "A:polo-interstitial")]
    [InlineData(true, true, false, "ShowRewardedVideo", "A:polo-rewarded-coins")]
    [InlineData(true, true, false, "ShowVideo", "none")]
    [InlineData(true, true, false, "Mediate", "A:polo-interstitial")]
    [InlineData(true, true, false, "ShowIntersitial", "A:polo-interstitial")]
    // Only B.
    [InlineData(true, false, true, "ShowInterstitial", "B:video")]
    [InlineData(true, false, true, "ShowRewardedVideo", "B:rewardedVideo")]
    [InlineData(true, false, true, "ShowVideo", "B:video")]
    [InlineData(true, false, true, "Mediate", "B:video")]
    [InlineData(true, false, true, "ShowIntersitial", "B:video")]
    // Neither, and both for the video that only B serves.
    [InlineData(true, false, false, "ShowRewardedVideo", "none")]
    [InlineData(true, false, false, "ShowIntersitial", "none")]
    [InlineData(true, true, true, "ShowVideo", "B:video")]
    public void Every_call_shows_from_the_network_that_has_an_ad(bool online, bool a, bool b, string operation, string expected)
    {
        using var w = World(online, a, b);
        // Every pass must give the same name, so a network without an ad has to be passed over
        // whenever it is drawn first.
        for (var i = 0; i < Calls; i++) Assert.Equal(expected, ShowOnce(w, operation));
    }

    [Theory]
    [InlineData("ShowInterstitial", 1)]
    [InlineData("ShowInterstitial", 2)]
    [InlineData("ShowRewardedVideo", 3)]
    [InlineData("Mediate", 4)]
    [InlineData("ShowIntersitial", 5)]
    public void With_both_networks_ready_each_comes_first_about_half_the_time(string operation, int seed)
    {
        const int draws = 300;
        using var w = World(online: true, a: true, b: true, seed: seed);
        var fromA = Enumerable.Range(0, draws).Count(_ => ShowOnce(w, operation).StartsWith("A:", StringComparison.Ordinal));
        // Of 300 draws 150 are expected from A, and 120 to 180 are accepted. That is about 3.5
        // standard deviations either way, so only a lopsided draw should fall outside.
        Assert.InRange(fromA, draws * 0.4, draws * 0.6);
    }

    /// <summary>
    /// With "missing" as the default, the interstitial call finds nothing although B has a loaded
    /// "video", which Mediate still shows.
    /// </summary>
    [Theory]
    [InlineData("promo", "ShowInterstitial", "B:promo")]
    [InlineData("promo", "Mediate", "B:video")]
    [InlineData("promo", "ShowIntersitial", "B:video")]
    [InlineData("missing", "ShowInterstitial", "none")]
    [InlineData("missing", "Mediate", "B:video")]
    public void The_interstitial_asks_B_for_its_default_placement_and_the_others_for_video(string defaultPlacement, string operation, string expected)
    {
        // A is left empty so that the draw cannot hide which placement B was asked for.
        using var w = World(online: true, a: false, b: true, defaultPlacement);
        Assert.Equal(expected, ShowOnce(w, operation));
    }

    [Theory]
    [InlineData(true, true, true, "Watch")]
    [InlineData(false, true, false, VideoButtonUpdate.OfflineReason)]
    [InlineData(true, false, false, VideoButtonUpdate.NoVideoReason)]
    [InlineData(false, false, false, VideoButtonUpdate.OfflineReason)]
    public void The_video_button_is_usable_only_online_with_a_video_and_greyed_it_says_why(bool online, bool video, bool usable, string caption)
    {
        using var w = World(online, a: video, b: false);
        var button = w.Device.Build(() =>
        {
            var canvas = SceneKit.Canvas(w.Device, "Canvas");
            return AdsWidgets.RewardedVideoButton(w.Device, canvas.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(300, 80), "Watch");
        }).GetComponent<Button>()!;
        if (!video) w.Do(() => w.A.rewardedVideo = null);
        w.Step(2);
        Assert.Equal(usable, button.interactable);
        Assert.Equal(caption, button.GetComponentInChildren<Text>()!.text);
    }
}
