using Polo.Engine;
using Polo.Game.Ads.Kits;
using Polo.Game.Ads.Kits.Placements;

namespace Polo.Game.Tests.Ads;

/// <summary>Our placement ads kit on its own: the game identifier, readiness, reloading and what its listener hears.</summary>
public class PlacementAdsTests
{
    /// <summary>
    /// Keeps callbacks in the order they came, so a test can compare a whole sequence at once.
    /// </summary>
    private sealed class Listener : IPlacementListener
    {
        public List<string> Heard { get; } = [];
        public void OnPlacementReady(string placementId) => Heard.Add("ready " + placementId);
        public void OnAdsError(string message) => Heard.Add("error " + message);
        public void OnShowStarted(string placementId) => Heard.Add("started " + placementId);
        public void OnShowFinished(string placementId, ShowResult result) => Heard.Add($"finished {placementId} {result}");
    }

    /// <summary>
    /// Only a null gameId falls back to the one in the settings; an empty string is passed on,
    /// which the row with "" relies on.
    /// </summary>
    private static (Device Device, PlacementAds Kit, Listener Listener) Kit(PlacementAdsSettings settings, string? gameId = null, bool testMode = false)
    {
        var device = new Device(new DeviceOptions { Name = "placements" });
        var kit = new PlacementAds(device, new AdPresenter(device), settings);
        var listener = new Listener();
        // Added before Initialize so that an error about the game identifier is heard too.
        kit.AddListener(listener);
        kit.Initialize(gameId ?? settings.GameId, testMode);
        return (device, kit, listener);
    }

    /// <summary>
    /// No load delay means one step is enough for a placement to become ready, and the long default
    /// retry keeps second attempts out of tests that do not ask for them.
    /// </summary>
    private static PlacementAdsSettings Quick(double fill = 1, double showErrors = 0, double retry = 30) =>
        AdsWorld.Quick().PlacementAds with { Serve = new AdServeSettings { FillRate = fill, ShowErrorRate = showErrors, LoadDelaySeconds = 0 }, RetrySeconds = retry };

    [Theory]
    [InlineData("4417302", true)]
    [InlineData("polo_desktop-2", true)]
    [InlineData("", false)]
    [InlineData("44 17", false)]
    [InlineData("../4417302", false)]
    public void Only_a_well_formed_game_identifier_gets_ads(string gameId, bool served)
    {
        var (device, kit, listener) = Kit(Quick(), gameId);
        using (device)
        {
            device.Step();
            Assert.Equal(served, kit.IsReady("video"));
            Assert.Equal(served, kit.IsInitialized);
            // The error must be the only line heard, so no placement may report itself ready
            // either.
            if (!served) Assert.Equal([$"error Invalid game id \"{gameId}\"; no ads will be served."], listener.Heard);
        }
    }

    [Theory]
    [InlineData(null, "video")]
    [InlineData("", "video")]
    [InlineData("promo", "promo")]
    public void No_placement_named_means_the_default_one(string? asked, string shown)
    {
        var (device, kit, listener) = Kit(Quick());
        using (device)
        {
            device.Step();
            using (device.Enter()) kit.Show(asked);
            // Looks at the last entry because the ready lines of the first frame come before it.
            Assert.Equal("started " + shown, listener.Heard[^1]);
            // Showing uses up the ad of that placement alone; the other one stays ready.
            Assert.False(kit.IsReady(shown));
            Assert.True(kit.IsReady(shown == "video" ? "promo" : "video"));
        }
    }

    [Fact]
    public void A_show_that_cannot_play_ends_as_failed_without_starting()
    {
        // Loading succeeds with the default fill of 1 while each attempt to play fails, so the
        // failure comes from the show itself.
        var (device, kit, listener) = Kit(Quick(showErrors: 1));
        using (device)
        {
            device.Step();
            // Drops the ready lines so that the exact list below holds only what the two shows
            // caused.
            listener.Heard.Clear();
            using (device.Enter())
            {
                kit.Show("video");
                kit.Show("nowhere");
            }
            Assert.Equal(
                [
                    "error The ad of placement \"video\" could not be played.", "finished video Failed",
                    "error There is no placement \"nowhere\".", "finished nowhere Failed",
                ],
                listener.Heard);
            device.Step();
            // A failed show does not disable the placement: one frame later it is ready.
            Assert.True(kit.IsReady("video"));
        }
    }

    [Fact]
    public void A_placement_that_found_no_ad_is_tried_again_after_the_retry_time()
    {
        var (device, kit, listener) = Kit(Quick(fill: 0, retry: 1) with { Placements = [new("video", 1, 0.5)] });
        using (device)
        {
            for (var i = 0; i < 150; i++) device.Step();
            // The first load and two retries. The 150 frames therefore have to span more than two
            // retry times of 1 s but less than three.
            Assert.Equal(3, listener.Heard.Count(h => h == "error Placement \"video\" did not load: no fill."));
            Assert.False(kit.IsReady("video"));
        }
    }

    [Fact]
    public void Test_mode_always_fills_and_marks_its_ads()
    {
        // With a fill rate of 0, only test mode can make the placement ready.
        var (device, kit, _) = Kit(Quick(fill: 0), testMode: true);
        using (device)
        {
            device.Step();
            Assert.True(kit.IsReady("rewardedVideo"));
            using (device.Enter()) kit.Show("rewardedVideo");
            var ad = device.FindObjectOfType<FullScreenAd>()!;
            // First throws when no text names PlacementAds, so a lost label fails the test as
            // well.
            Assert.StartsWith("Test ad", ad.GetComponentsInChildren<Polo.Engine.Ui.Text>().Select(t => t.text).First(t => t.Contains("PlacementAds")));
        }
    }

    [Fact]
    public void Its_banner_appears_at_the_bottom_after_loading_and_goes_when_hidden()
    {
        var (device, kit, _) = Kit(Quick());
        using (device)
        {
            using (device.Enter()) kit.Banner.Show("banner");
            // Even without a load delay the strip does not exist until a frame has run.
            Assert.Null(kit.Banner.Strip);
            device.Step();
            Assert.True(kit.Banner.Strip is { Visible: true, AtBottom: true });
            using (device.Enter()) kit.Banner.Hide();
            device.Step();
            // Searches the whole device and not the kit's own Strip, so a strip left behind would
            // be found.
            Assert.Empty(device.FindObjectsOfType<BannerStrip>());
        }
    }
}
