using Polo.Engine;
using Polo.Game.Ads;
using Polo.Game.Platform;
using Polo.Game.Ads.Kits.Placements;

namespace Polo.Game.Tests.Ads;

/// <summary>The ads settings file: good values are taken, bad ones are reported and fall back, nothing stops the game.</summary>
public class AdsSettingsFileTests
{
    [Fact]
    public void An_empty_object_means_every_default_and_the_game_identifier_keeps_its_built_in_value()
    {
        var settings = AdsSettingsFile.Parse("{}", out var problems);
        Assert.Empty(problems);
        Assert.Equal(new AdsSettings().Connectivity, settings.Connectivity);
        Assert.Equal(PlacementAdsSettings.DefaultGameId, settings.PlacementAds.GameId);
        // The default identifier exists in two places, the settings and the AdNetworkB component,
        // and they must stay equal.
        Assert.Equal(new AdNetworkB().gameID, settings.PlacementAds.GameId);
    }

    [Fact]
    public void A_full_file_sets_the_probe_and_both_networks()
    {
        const string json = """
            {
              // the probe and the networks
              "probeAddress": "https://api.nuget.org/v3/index.json",
              "probeTimeoutSeconds": 4,
              "showBanner": true,
              "interstitialMinutes": 5,
              "unitAds": { "fillRate": 0.5, "loadDelaySeconds": 0, "interstitialId": "my-interstitial", "rewardedSeconds": 3 },
              "placementAds": {
                "gameId": "1234567", "testMode": true, "defaultPlacement": "promo", "loadErrorRate": 0.25,
                "placements": [ { "id": "promo", "seconds": 6, "skipAfterSeconds": 2 }, { "id": "rewardedVideo", "seconds": 8, "rewarded": true } ],
              },
            }
            """;
        var s = AdsSettingsFile.Parse(json, out var problems);
        Assert.Empty(problems);
        Assert.Equal("https://api.nuget.org/v3/index.json", s.Connectivity.ProbeAddress.ToString());
        Assert.Equal(TimeSpan.FromSeconds(4), s.Connectivity.Timeout);
        Assert.True(s.ShowBanner);
        Assert.Equal(5, s.InterstitialMinutes);
        Assert.Equal((0.5, 0.0, "my-interstitial", 3.0), (s.UnitAds.Serve.FillRate, s.UnitAds.Serve.LoadDelaySeconds, s.UnitAds.InterstitialId, s.UnitAds.RewardedSeconds));
        Assert.Equal(("1234567", true, "promo", 0.25), (s.PlacementAds.GameId, s.PlacementAds.TestMode, s.PlacementAds.DefaultPlacement, s.PlacementAds.Serve.LoadErrorRate));
        Assert.Equal([new PlacementSettings("promo", 6, 2), new PlacementSettings("rewardedVideo", 8, null, true)], s.PlacementAds.Placements);
    }

    [Theory]
    [InlineData("""{"probeAddress":"file:///etc/passwd"}""", "\"probeAddress\" must be an absolute http or https address; the default is used.")]
    [InlineData("""{"probeAddress":"example.com"}""", "\"probeAddress\" must be an absolute http or https address; the default is used.")]
    [InlineData("""{"probeTimeoutSeconds":0}""", "\"probeTimeoutSeconds\" must be a number from 0.05 to 120; the default is used.")]
    [InlineData("""{"unitAds":{"fillRate":1.5}}""", "\"unitAds.fillRate\" must be a number from 0 to 1; the default is used.")]
    [InlineData("""{"unitAds":{"bannerId":""}}""", "\"unitAds.bannerId\" must be an ad unit id of 1 to 128 printable characters; the default is used.")]
    [InlineData("""{"placementAds":{"gameId":"a b"}}""", "\"placementAds.gameId\" must be 1 to 64 letters, digits, '-' or '_'; the default is used.")]
    [InlineData("""{"placementAds":{"placements":[]}}""", "\"placementAds.placements\" must be a list of 1 to 16 objects; the default is used.")]
    [InlineData("""{"interstitialMinutes":-1}""", "\"interstitialMinutes\" must be a number from 0 to 1440; the default is used.")]
    [InlineData("""{"showBanner":"yes"}""", "\"showBanner\" must be true or false; the default is used.")]
    [InlineData("""{"fillrate":1}""", "\"fillrate\" is not a setting; it is ignored.")]
    [InlineData("""{"unitAds":[]}""", "\"unitAds\" must be an object; the default is used.")]
    [InlineData("[1]", "the file must hold one JSON object; the defaults are used.")]
    public void A_wrong_value_is_reported_and_falls_back_to_its_default(string json, string problem)
    {
        var settings = AdsSettingsFile.Parse(json, out var problems);
        // Each row has one fault and must give exactly one problem. A fault inside a section is
        // named by its path, as in "unitAds.fillRate", while a section or a whole file of the
        // wrong type is reported once.
        Assert.Equal([problem], problems);
        Assert.Equal(new AdsSettings().Connectivity, settings.Connectivity);
        // The faulty value must not get through, and the sections without a fault must keep their
        // defaults as well.
        Assert.Equal(new AdsSettings().UnitAds, settings.UnitAds);
        Assert.Equal(PlacementAdsSettings.DefaultGameId, settings.PlacementAds.GameId);
    }

    [Fact]
    public void A_broken_or_missing_file_means_the_defaults_with_one_error_line()
    {
        var folder = Directory.CreateTempSubdirectory("polo-ads-").FullName;
        try
        {
            var log = new Log("test");
            Assert.Equal(new AdsSettings().Connectivity, AdsSettingsFile.Load(Path.Combine(folder, "none.json"), log).Connectivity);
            // A missing file is a normal case and leaves the log empty. Checking this first also
            // means that the error found below comes from the broken file.
            Assert.Empty(log.Lines);

            var path = Path.Combine(folder, AdsSettings.FileName);
            // The text stops after the colon, so it cannot be parsed at all. Load must still
            // return the defaults instead of throwing.
            File.WriteAllText(path, """{"probeAddress": """);
            var settings = AdsSettingsFile.Load(path, log);
            Assert.Equal(new AdsSettings().Connectivity, settings.Connectivity);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not valid JSON"));
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder and the file written into
            // it do not stay behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
