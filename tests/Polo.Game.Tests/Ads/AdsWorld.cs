using Polo.Engine;
using Polo.Game.Ads;
using Polo.Game.Platform;
using Polo.Game.Ads.Kits;
using Polo.Game.Ads.Kits.Placements;
using Polo.Game.Ads.Kits.Units;
using Polo.Game.Platform.Connectivity;
using Polo.Game.Profile;

namespace Polo.Game.Tests.Ads;

/// <summary>A device with the game's ads installed on a fake connectivity probe, a home screen for the wallet, and short ads.</summary>
public sealed class AdsWorld : IDisposable
{
    public const int MaxFrames = 5_000;

    /// <param name="settings">The ads' settings; quick ads when none.</param>
    /// <param name="online">Whether the connectivity probe succeeds.</param>
    /// <param name="seed">The device's random seed.</param>
    /// <param name="settle">Runs the first frames and waits for network A to start, so both networks have their ads loaded.</param>
    public AdsWorld(AdsSettings? settings = null, bool online = true, int seed = 1, bool settle = true)
    {
        Probe.Online = online;
        Device = new Device(new DeviceOptions { Name = "ads", RandomSeed = seed, Clock = Clock });
        Probe.Frames = Device.Time;
        AdsBootstrap.Install(Device, new AdsSetup(settings ?? Quick(), Reachability, Probe));
        // What the home screen pays the videos into.
        Device.SetService(new CoinWallet(Device.Prefs));
        Device.Build(() => new GameObject(Device, "HomePanel").AddComponent<WelcomeScreen>());
        if (!settle) return;
        Step();
        if (!UnitAds.Initialization.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("Network A never started.");
        Step(2);
    }

    /// <summary>"A:unit" or "B:placement" for the ad on screen, or "none".</summary>
    public string ShownName => Showing is { } ad ? $"{(ad.Network == UnitAdsSettings.NetworkName ? "A" : "B")}:{ad.Unit}" : "none";

    public Device Device { get; }
    public ManualClock Clock { get; } = new();
    public FakeReachability Reachability { get; } = new();
    public FakeProbe Probe { get; } = new();

    public AdPresenter Presenter => Device.GetService<AdPresenter>()!;
    public UnitAds UnitAds => Device.GetService<UnitAds>()!;
    public PlacementAds PlacementAds => Device.GetService<PlacementAds>()!;
    public AdNetworkA A => Device.GetInstance<AdNetworkA>()!;
    public AdNetworkB B => Device.GetInstance<AdNetworkB>()!;
    public Mediation Mediation => Device.GetInstance<Mediation>()!;
    public Internet Internet => Device.GetInstance<Internet>()!;
    public FullScreenAd? Showing => Presenter.Showing;
    public int Coins => Device.Prefs.GetInt(PrefKeys.Coins);
    public float TimeScale => Device.Time.TimeScale;

    /// <summary>Ads that load at once and run for a second or two, with every fill rate at 1 unless told.</summary>
    public static AdsSettings Quick(double fillA = 1, double fillB = 1, string defaultPlacement = "video", bool showBanner = false) => new()
    {
        ShowBanner = showBanner,
        UnitAds = new UnitAdsSettings
        {
            Serve = new AdServeSettings { FillRate = fillA, LoadDelaySeconds = 0 },
            InterstitialCloseAfterSeconds = 0.5,
            RewardedSeconds = 2,
            RewardedCloseAfterSeconds = 0.5,
        },
        PlacementAds = new PlacementAdsSettings
        {
            Serve = new AdServeSettings { FillRate = fillB, LoadDelaySeconds = 0 },
            DefaultPlacement = defaultPlacement,
            Placements =
            [
                new("video", Seconds: 2, SkipAfterSeconds: 0.5),
                new("rewardedVideo", Seconds: 2, SkipAfterSeconds: null, Rewarded: true),
                new("interstitial", Seconds: 1, SkipAfterSeconds: 0.5),
                new("promo", Seconds: 1, SkipAfterSeconds: 0.5),
            ],
        },
    };

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Device.Step();
    }

    public void StepUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            if (condition()) return;
            Device.Step();
        }
        throw new TimeoutException($"Never happened: {what}");
    }

    /// <summary>Runs a call as a script would, with this device current.</summary>
    public void Do(Action action)
    {
        using var scope = Device.Enter();
        action();
    }

    public T Get<T>(Func<T> read)
    {
        using var scope = Device.Enter();
        return read();
    }

    /// <summary>Lets the ad on screen run to its end, then closes it.</summary>
    public void WatchToEnd()
    {
        var ad = Showing ?? throw new InvalidOperationException("No ad on screen.");
        StepUntil(() => ad.Completed || (ad.Kind == FullScreenAdKind.Interstitial && ad.ButtonShown), "the ad ran to its end");
        Do(ad.PressButton);
        Step();
    }

    /// <summary>Presses skip (or close) as soon as the ad offers it, before its end.</summary>
    public void LeaveEarly()
    {
        var ad = Showing ?? throw new InvalidOperationException("No ad on screen.");
        StepUntil(() => ad.ButtonShown, "the ad offered its button");
        Assert.False(ad.Completed);
        Do(ad.PressButton);
        Step();
    }

    public void Dispose() => Device.Dispose();
}

public sealed class FakeReachability : INetworkReachability
{
    public bool IsNetworkReachable { get; set; } = true;
}

/// <summary>Answers every probe at once, and notes the frame each probe started in.</summary>
public sealed class FakeProbe : IWebProbe
{
    /// <summary>The frame clock of the device that asks.</summary>
    public FrameTime? Frames { get; set; }

    public bool Online { get; set; } = true;
    public List<int> StartedFrames { get; } = [];

    public ProbeRequest Begin()
    {
        StartedFrames.Add(Frames?.FrameCount ?? 0);
        var request = new ProbeRequest();
        request.Complete(Online ? ProbeOutcome.Status(200) : ProbeOutcome.Status(503));
        return request;
    }
}
