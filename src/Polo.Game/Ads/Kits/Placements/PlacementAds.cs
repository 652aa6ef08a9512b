using Polo.Engine;

namespace Polo.Game.Ads.Kits.Placements;

/// <summary>
/// Our second ad network: initialised with a game identifier, it keeps each named placement
/// loaded by itself, reloading after every show and retrying after a failed load, and tells its
/// listeners on the frame loop. The ads are the game's house ads, drawn by <see cref="AdPresenter"/>.
/// </summary>
public sealed class PlacementAds
{
    private readonly AdPresenter presenter;
    private readonly AdScheduler scheduler;
    private readonly RandomSource random;
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private readonly List<IPlacementListener> listeners = [];

    public PlacementAds(Device device, AdPresenter presenter, PlacementAdsSettings settings)
    {
        this.presenter = presenter;
        Settings = settings;
        scheduler = new AdScheduler(device);
        random = new RandomSource(device.Random.Range(0, int.MaxValue));
        foreach (var p in settings.Placements) placements[p.Id] = new Placement(p);
        Banner = new PlacementBanner(this, presenter, scheduler);
    }

    public PlacementAdsSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public string DefaultPlacementId => Settings.DefaultPlacement;
    public PlacementBanner Banner { get; }

    /// <summary>The viewer pressed the button of the ad on screen (placement id).</summary>
    public event Action<string>? OnAdClicked;

    /// <summary>Starts serving; a second call is ignored, as the kit is set up once per run.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        GameId = gameId ?? "";
        TestMode = testMode;
        if (!PlacementAdsSettings.IsValidGameId(gameId))
        {
            scheduler.After(0, () => Error($"Invalid game id \"{gameId}\"; no ads will be served."));
            return;
        }
        IsInitialized = true;
        foreach (var p in placements.Values) Load(p);
    }

    public void AddListener(IPlacementListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IPlacementListener listener) => listeners.Remove(listener);

    /// <summary>Whether the placement (the default one when none is named) has an ad ready.</summary>
    public bool IsReady(string? placementId = null) => placements.TryGetValue(Resolve(placementId), out var p) && p.State == PlacementState.Ready;

    public void Show(string? placementId = null)
    {
        var id = Resolve(placementId);
        if (!placements.TryGetValue(id, out var p))
        {
            Fail(id, $"There is no placement \"{id}\".");
            return;
        }
        if (p.State != PlacementState.Ready)
        {
            Fail(id, $"Placement \"{id}\" is not ready.");
            return;
        }
        if (!TestMode && random.Value < Settings.Serve.ShowErrorRate)
        {
            p.State = PlacementState.Empty;
            Fail(id, $"The ad of placement \"{id}\" could not be played.");
            Load(p);
            return;
        }
        var ad = presenter.ShowFullScreen(SpecFor(p), new FullScreenAdEvents
        {
            CallToAction = () => OnAdClicked?.Invoke(id),
            Closed = watched =>
            {
                p.State = PlacementState.Empty;
                Notify(l => l.OnShowFinished(id, watched ? ShowResult.Finished : ShowResult.Skipped));
                Load(p);
            },
        });
        if (ad is null)
        {
            Fail(id, "Another ad is on screen.");
            return;
        }
        p.State = PlacementState.Showing;
        Notify(l => l.OnShowStarted(id));
    }

    private string Resolve(string? placementId) => string.IsNullOrEmpty(placementId) ? Settings.DefaultPlacement : placementId;

    private FullScreenAdOrder SpecFor(Placement p)
    {
        var kind = p.Settings.Rewarded ? FullScreenAdKind.Rewarded : FullScreenAdKind.Video;
        return new FullScreenAdOrder(PlacementAdsSettings.NetworkName, p.Settings.Id, kind, presenter.NextHouseAd())
        {
            Seconds = p.Settings.Seconds,
            ButtonAfterSeconds = p.Settings.SkipAfterSeconds ?? p.Settings.Seconds,
            TestAd = TestMode,
        };
    }

    /// <summary>Test mode always fills, so a game can be tried out whatever the account serves.</summary>
    internal bool DrawFill(out string problem)
    {
        problem = "";
        if (TestMode) return true;
        if (random.Value < Settings.Serve.LoadErrorRate) problem = "network error";
        else if (random.Value >= Settings.Serve.FillRate) problem = "no fill";
        return problem.Length == 0;
    }

    private void Load(Placement p)
    {
        p.State = PlacementState.Loading;
        scheduler.After(Settings.Serve.LoadDelaySeconds, () =>
        {
            if (!DrawFill(out var problem))
            {
                p.State = PlacementState.Empty;
                Error($"Placement \"{p.Settings.Id}\" did not load: {problem}.");
                scheduler.After(Settings.RetrySeconds, () => Load(p));
                return;
            }
            p.State = PlacementState.Ready;
            Notify(l => l.OnPlacementReady(p.Settings.Id));
        });
    }

    private void Fail(string id, string message)
    {
        Error(message);
        Notify(l => l.OnShowFinished(id, ShowResult.Failed));
    }

    internal void Error(string message) => Notify(l => l.OnAdsError(message));

    private void Notify(Action<IPlacementListener> notice)
    {
        foreach (var l in listeners.ToArray()) notice(l);
    }

    private enum PlacementState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Placement(PlacementSettings settings)
    {
        public PlacementSettings Settings { get; } = settings;
        public PlacementState State { get; set; }
    }
}
