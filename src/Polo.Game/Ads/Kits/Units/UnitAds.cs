using Polo.Engine;

namespace Polo.Game.Ads.Kits.Units;

/// <summary>
/// Our first ad network: banner, interstitial and rewarded ad units, each loaded on its own.
/// Initialisation finishes on a background thread and reports there, as a mobile ads kit does;
/// every other notice is raised on the frame loop. The ads are the game's house ads, drawn by
/// <see cref="AdPresenter"/>.
/// </summary>
public sealed class UnitAds
{
    private readonly Device device;
    private readonly AdScheduler scheduler;
    private readonly RandomSource random;
    private volatile bool initialized;

    public UnitAds(Device device, AdPresenter presenter, UnitAdsSettings settings)
    {
        this.device = device;
        Presenter = presenter;
        Settings = settings;
        scheduler = new AdScheduler(device);
        // Its own draws, so serving ads does not shift the game's random sequence.
        random = new RandomSource(device.Random.Range(0, int.MaxValue));
        Executor = new MainLoopExecutor(device);
    }

    public UnitAdsSettings Settings { get; }
    public MainLoopExecutor Executor { get; }
    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>When on, the game's time stands still while a full-screen ad is up, and runs on at its old pace after.</summary>
    public bool PauseAppWhileShowing { get; private set; }

    public bool IsInitialized => initialized;

    /// <summary>Done once the completion handler has returned; tests wait on it.</summary>
    public Task Initialization { get; private set; } = Task.CompletedTask;

    internal AdPresenter Presenter { get; }

    public void SetPauseAppWhileShowing(bool pause) => PauseAppWhileShowing = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Starts the kit; the handler is called on a background thread when it is ready.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Initialization = Task.Run(() =>
        {
            initialized = true;
            try
            {
                onComplete(new InitializationStatus(true, $"{UnitAdsSettings.NetworkName} is ready."));
            }
            catch (Exception e)
            {
                device.Post(() => device.Log.Error($"{UnitAdsSettings.NetworkName}: the initialisation handler failed: {e.Message}"));
            }
        });
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);
    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);
    public RewardedAd CreateRewarded(string adUnitId) => new(this, adUnitId);

    internal AdValue ImpressionValue => new(Settings.ImpressionValueMicros, "USD");

    internal void Later(Action work) => scheduler.After(0, work);

    /// <summary>Decides a load after the load delay; null means an ad was found.</summary>
    internal void Load(string adUnitId, Action<AdError?> done)
    {
        var serve = Settings.Serve;
        scheduler.After(initialized ? serve.LoadDelaySeconds : 0, () =>
        {
            if (!initialized) done(AdError.NotInitialised);
            else if (!UnitAdsSettings.IsValidUnitId(adUnitId)) done(AdError.InvalidUnit(adUnitId));
            else if (random.Value < serve.LoadErrorRate) done(AdError.Network);
            else if (random.Value >= serve.FillRate) done(AdError.NoFill);
            else done(null);
        });
    }

    /// <summary>Puts a full-screen ad up, pausing the game behind it when asked to; null when the screen is taken.</summary>
    internal FullScreenAd? Present(FullScreenAdOrder order, Action? completed, Action closed, Action callToAction)
    {
        var time = device.Time;
        var before = time.TimeScale;
        var ad = Presenter.ShowFullScreen(order, new FullScreenAdEvents
        {
            Completed = completed,
            CallToAction = callToAction,
            Closed = _ =>
            {
                if (PauseAppWhileShowing) time.TimeScale = before;
                closed();
            },
        });
        if (ad is not null && PauseAppWhileShowing) time.TimeScale = 0f;
        return ad;
    }
}
