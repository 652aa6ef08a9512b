using System.Text.Json;
using Polo.Engine;
using Polo.Net;
using Polo.Game.Ads.Kits;
using Polo.Game.Ads.Kits.Placements;
using Polo.Game.Ads.Kits.Units;
using Polo.Game.Platform.Connectivity;

namespace Polo.Game.Platform;

/// <summary>
/// The ads settings file (<see cref="AdsSettings.FileName"/> in the profile folder). Every value is
/// optional; a wrong one is reported and falls back to its default, and a broken file means the
/// defaults, so a typo never stops the game.
/// </summary>
public static class AdsSettingsFile
{
    public const int MaxBytes = 64 * 1024;
    public const int MaxPlacements = 16;
    private const double MaxSeconds = AdServeSettings.MaxDelaySeconds;

    /// <summary>
    /// Comments and trailing commas are accepted, as people edit the file by hand. Placements use
    /// four levels (root, placementAds, the array, one entry); nesting deeper than 8 throws
    /// JsonException, which costs the whole file, not one value.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    public static AdsSettings Load(string path, Log log)
    {
        if (BoundedFile.ReadText(path, MaxBytes, out var problem) is not { } text)
        {
            if (problem is not null) log.Error($"Cannot read {path} ({problem}); the ads use their defaults.");
            return new AdsSettings();
        }
        var settings = Parse(text, out var problems);
        foreach (var p in problems) log.Error($"{path}: {p}");
        log.Info($"Ads settings from {path}: probe {settings.Connectivity.ProbeAddress}.");
        return settings;
    }

    public static AdsSettings Parse(string json, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        // The caller gets the same list that the readers fill later, so it must be assigned before
        // any return.
        problems = found;
        try
        {
            // Elements are unusable once the document is disposed, so Read has to finish inside
            // this scope and return only plain values.
            using var doc = JsonDocument.Parse(json, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                found.Add("the file must hold one JSON object; the defaults are used.");
                return new AdsSettings();
            }
            return Read(new JsonSettingsObject(doc.RootElement, "", found));
        }
        catch (JsonException e)
        {
            found.Add($"the file is not valid JSON ({e.Message}); the defaults are used.");
            return new AdsSettings();
        }
    }

    private static AdsSettings Read(JsonSettingsObject root)
    {
        var defaults = new AdsSettings();
        var connectivity = defaults.Connectivity;
        if (root.Has("probeAddress"))
        {
            var text = root.Word("probeAddress", "", _ => true, "must be text");
            if (ConnectivitySettings.TryParseAddress(text, out var address, out _)) connectivity = connectivity with { ProbeAddress = address };
            else root.Problem("probeAddress", "must be an absolute http or https address");
        }
        var timeout = root.Number("probeTimeoutSeconds", ConnectivitySettings.DefaultTimeoutSeconds, ConnectivitySettings.MinTimeoutSeconds, ConnectivitySettings.MaxTimeoutSeconds);
        connectivity = connectivity with { Timeout = TimeSpan.FromSeconds(timeout) };
        var settings = new AdsSettings
        {
            Connectivity = connectivity,
            ShowBanner = root.Flag("showBanner", defaults.ShowBanner),
            InterstitialMinutes = root.Number("interstitialMinutes", defaults.InterstitialMinutes, 0, AdsSettings.MaxInterstitialMinutes),
            UnitAds = root.Child("unitAds") is { } a ? ReadUnitAds(a, defaults.UnitAds) : defaults.UnitAds,
            PlacementAds = root.Child("placementAds") is { } b ? ReadPlacementAds(b, defaults.PlacementAds) : defaults.PlacementAds,
        };
        root.ReportUnknown();
        return settings;
    }

    /// <summary>
    /// Reads from the network's own object, so "fillRate" sits beside "bannerId" and not in a
    /// nested one. It leaves ReportUnknown to the caller, because names not yet asked for would be
    /// reported here.
    /// </summary>
    private static AdServeSettings ReadServe(JsonSettingsObject o, AdServeSettings d) => new()
    {
        FillRate = o.Number("fillRate", d.FillRate, 0, 1),
        LoadErrorRate = o.Number("loadErrorRate", d.LoadErrorRate, 0, 1),
        ShowErrorRate = o.Number("showErrorRate", d.ShowErrorRate, 0, 1),
        LoadDelaySeconds = o.Number("loadDelaySeconds", d.LoadDelaySeconds, 0, MaxSeconds),
    };

    private static UnitAdsSettings ReadUnitAds(JsonSettingsObject o, UnitAdsSettings d)
    {
        // The 128 repeats UnitAdsSettings.MaxUnitIdLength by hand; change both together.
        const string unitRule = "must be an ad unit id of 1 to 128 printable characters";
        // Properties not set here, such as RewardAmount, keep the record's own initial values
        // rather than being copied from d.
        var s = new UnitAdsSettings
        {
            Serve = ReadServe(o, d.Serve),
            BannerId = o.Word("bannerId", d.BannerId, UnitAdsSettings.IsValidUnitId, unitRule),
            InterstitialId = o.Word("interstitialId", d.InterstitialId, UnitAdsSettings.IsValidUnitId, unitRule),
            RewardedVideoId = o.Word("rewardedVideoId", d.RewardedVideoId, UnitAdsSettings.IsValidUnitId, unitRule),
            InterstitialCloseAfterSeconds = o.Number("interstitialCloseAfterSeconds", d.InterstitialCloseAfterSeconds, 0, MaxSeconds),
            RewardedSeconds = o.Number("rewardedSeconds", d.RewardedSeconds, 0, MaxSeconds),
            RewardedCloseAfterSeconds = o.Number("rewardedCloseAfterSeconds", d.RewardedCloseAfterSeconds, 0, MaxSeconds),
        };
        o.ReportUnknown();
        return s;
    }

    private static PlacementAdsSettings ReadPlacementAds(JsonSettingsObject o, PlacementAdsSettings d)
    {
        // A list from the file replaces the default placements as a whole; nothing is merged. The
        // spread runs ReadPlacement at once, while the document is still open.
        var s = new PlacementAdsSettings
        {
            Serve = ReadServe(o, d.Serve),
            GameId = o.Word("gameId", d.GameId, PlacementAdsSettings.IsValidGameId, $"must be 1 to {PlacementAdsSettings.MaxGameIdLength} letters, digits, '-' or '_'"),
            TestMode = o.Flag("testMode", d.TestMode),
            DefaultPlacement = o.Word("defaultPlacement", d.DefaultPlacement, IsPlacementId, "must be a placement id"),
            RetrySeconds = o.Number("retrySeconds", d.RetrySeconds, 0, MaxSeconds),
            Placements = o.List("placements", MaxPlacements) is { } list ? [.. list.Select(ReadPlacement)] : d.Placements,
        };
        o.ReportUnknown();
        return s;
    }

    private static PlacementSettings ReadPlacement(JsonSettingsObject o)
    {
        // Read first because it is also the fallback for skipAfterSeconds. With seconds 30, a
        // skipAfterSeconds of "5" in quotes is reported and becomes 30, while a missing or null
        // one stays null.
        var seconds = o.Number("seconds", 10, 0, MaxSeconds);
        var p = new PlacementSettings(
            o.Word("id", "video", IsPlacementId, "must be a placement id"),
            seconds,
            o.Has("skipAfterSeconds") ? o.Number("skipAfterSeconds", seconds, 0, MaxSeconds) : null,
            o.Flag("rewarded", false));
        o.ReportUnknown();
        return p;
    }

    /// <summary>
    /// Placement ids follow the same rule as game ids, so changing IsValidGameId changes both.
    /// </summary>
    private static bool IsPlacementId(string id) => PlacementAdsSettings.IsValidGameId(id);
}
