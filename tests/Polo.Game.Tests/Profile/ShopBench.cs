using System.Numerics;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Ads.Kits;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Kit;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Profile;

/// <summary>Answers the chest's video request and counts it.</summary>
internal sealed class RecordingAds : IAdMediation
{
    public int Videos { get; private set; }
    public void ShowInterstitial() { }
    public void ShowRewardedVideo() { }
    public bool HasRewardedVideo() => false;
    public void ShowVideo() => Videos++;
}

/// <summary>
/// One device on a hand-moved clock with a small menu: the home screen and its wallet, the
/// message box, a desktop with a home panel and a chest panel, and the game's own shop data.
/// </summary>
internal sealed class ShopBench : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0);

    public ShopBench(IPreferenceStore? prefs = null, long? ticks = null, IAdMediation? ads = null)
    {
        Clock = new ManualClock(ticks ?? Start.Ticks);
        Device = new Device(new DeviceOptions { Name = "shop", Prefs = prefs ?? new MemoryPreferenceStore(), Clock = Clock });
        if (ads is not null) Device.SetService(ads);
        GameContent.Register(Device);
        Device.Build(() =>
        {
            var canvas = SceneKit.Canvas(Device, "Canvas");
            var desktop = SceneKit.Fill(Device, "DesktopPanel", canvas.transform);
            Desktop = desktop.AddComponent<DesktopManager>();
            Home = SceneKit.Fill(Device, "HomePanel", desktop.transform);
            Home.AddComponent<WelcomeScreen>();
            ChestPanel = SceneKit.Fill(Device, "ChestPanel", desktop.transform);
            var box = new GameObject(Device, "MessageBox");
            Box = box.AddComponent<MessageBox>();
            Box.panel = new GameObject(Device, "Panel");
            Box.panel.transform.SetParent(box.transform, false);
            Box.captionText = Box.panel.AddComponent<Text>();
            Box.messageText = new GameObject(Device, "Message").AddComponent<Text>();
            Box.panel.SetActive(false);
            return 0;
        });
    }

    public Device Device { get; }
    public ManualClock Clock { get; }
    public DesktopManager Desktop { get; private set; } = null!;
    public GameObject Home { get; private set; } = null!;
    public GameObject ChestPanel { get; private set; } = null!;
    public MessageBox Box { get; private set; } = null!;
    public IPreferenceStore Prefs => Device.Prefs;

    /// <summary>What the message box says, or null while it has said nothing.</summary>
    public (string Caption, string Message)? Message => Box.panel!.activeSelf ? (Box.captionText!.text, Box.messageText!.text) : null;

    public int Coins
    {
        get => Prefs.GetInt(PrefKeys.Coins);
        set => Prefs.SetInt(PrefKeys.Coins, value);
    }

    public T Build<T>(Func<Transform, T> build) => Device.Build(() => build(ChestPanel.transform));

    public Mallet MalletCard(int index) =>
        Build(t => ShopCards.MalletCard(Device, t, MalletCatalogue.Mallets[index - 1], Vector2.Zero, Vector2.Zero, Vector2.Zero));

    public Gx_ValuableItemController ItemCard(ItemOffer offer) =>
        Build(t => ShopCards.ItemCard(Device, t, offer, Vector2.Zero, Vector2.Zero, Vector2.Zero));

    /// <summary>
    /// The chest list's manager stays live beside the desktop, so it keeps the chest button right
    /// while the chest panel is hidden; its content lies in the chest panel.
    /// </summary>
    public ChestManager ChestList() => Build(t =>
    {
        var manager = new GameObject(Device, "ChestManager").AddComponent<ChestManager>();
        manager.content = SceneKit.Fill(Device, "Content", t);
        manager.chestButton = SceneKit.Button(Device, "ChestButton", Home.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), "Chest", Polo.Engine.Color.Gray);
        return manager;
    });

    public UnlockTime Gift() => Device.Build(() => GiftButton.Build(Device, Home.transform, Desktop, Home));

    public void Advance(double seconds) => Clock.NowTicks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Device.Step();
    }

    /// <summary>Steps frames of game time (scheduled steps run on it).</summary>
    public void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Device.FixedFrameTime); i++) Device.Step();
    }

    public void Do(Action action)
    {
        using (Device.Enter()) action();
    }

    public int Errors => Device.Log.Lines.Count(l => l.Level == LogLevel.Error);

    public void Dispose() => Device.Dispose();
}
