using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Ads.Kits;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Menu;
using Polo.Game.Tests.Support;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Scenes;

/// <summary>With the banner on, every screen, box and mark lays out above it, at the window sizes players use.</summary>
public sealed class BannerLayoutTests : IDisposable
{
    private readonly List<Device> devices = [];

    public void Dispose()
    {
        foreach (var d in devices) d.Dispose();
    }

    private Device Window(int width, int height)
    {
        var d = new Device(new DeviceOptions { Name = "banner", Prefs = new MemoryPreferenceStore() });
        devices.Add(d);
        d.Screen.Width = width;
        d.Screen.Height = height;
        d.Renderer = _ => { };
        GameContent.Register(d);
        return d;
    }

    private static BannerStrip Banner(Device d) =>
        new AdPresenter(d).ShowBanner("test", bottom: true, BannerStrip.SmartHeight, onClick: null);

    /// <summary>Every drawn widget that is not the banner's (nor a full-screen ad's) keeps out of the banner's strip and inside the window.</summary>
    private static void AssertClear(Device d, BannerStrip banner, string what)
    {
        d.Step();
        var strip = banner.transform.Find("Strip")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(strip.height > 1, "the banner is not on screen");
        foreach (var e in d.EventSystem.GetDrawList())
        {
            if (e.canvas.overReservedEdges) continue;
            var r = e.clip is { } c ? Intersect(e.screenRect, c) : e.screenRect;
            if (r.width <= 0.5f || r.height <= 0.5f) continue;
            Assert.True(r.yMax <= strip.yMin + 0.5f, $"{what}: {ScenePath.Of(e.gameObject)} at {r} runs into the banner at {strip}");
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= d.Screen.Width + 0.5f, $"{what}: {ScenePath.Of(e.gameObject)} at {r} leaves the window");
        }
    }


    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.xMin, b.xMin);
        var y = MathF.Max(a.yMin, b.yMin);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - y));
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_menu_screen_drop_down_and_box_lays_out_above_the_banner(int width, int height)
    {
        var d = Window(width, height);
        d.Prefs.SetInt(PrefKeys.Chest, 1);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        var banner = Banner(d);
        d.Step();
        var desktop = d.FindObjectOfType<DesktopManager>()!;
        var menuBar = d.FindObjectOfType<MenuBar>()!;
        var screens = desktop.transform.Children.Select(c => c.gameObject).ToList();
        Assert.Contains(screens, s => s.name == WaitingRoomScreen.PanelName);
        foreach (var screen in screens)
        {
            using (d.Enter()) desktop.ShowScreen(screen);
            AssertClear(d, banner, screen.name);
        }
        foreach (var entry in menuBar.transform.Children)
        {
            if (entry.Find(entry.gameObject.name + MenuBar.ContainerSuffix) is not { } container) continue;
            using (d.Enter()) menuBar.Expand(container.gameObject);
            AssertClear(d, banner, container.gameObject.name);
        }
        using (d.Enter())
        {
            menuBar.CollapseAll();
            MessageBox.Instance!.Show("Warning!", "You don't have sufficient coins! .");
        }
        AssertClear(d, banner, "the message box");
        foreach (var box in d.FindObjectsOfType<ChoiceBox>())
        {
            using (d.Enter()) box.Show("Quit Polo?", "Your coins are kept.", "Quit", () => { }, "Cancel", () => { });
            AssertClear(d, banner, "a choice box");
        }
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_match_screen_its_result_and_its_boxes_lay_out_above_the_banner(int width, int height)
    {
        var d = Window(width, height);
        var gm = d.Build(() => MatchScreen.Build(d)).match!;
        var banner = Banner(d);
        AssertClear(d, banner, "the match");
        gm.gameOverPanel!.SetActive(true);
        AssertClear(d, banner, "the result");
        foreach (var box in d.FindObjectsOfType<ChoiceBox>())
        {
            using (d.Enter()) box.Show("Connection lost", "The link to the room is gone.", "Back to the menu", () => { }, "Stay", () => { });
            AssertClear(d, banner, "a match box");
        }
    }

    [Fact]
    public void Hiding_the_banner_gives_its_strip_back_to_the_screens()
    {
        var d = Window(1280, 720);
        d.Build(() => MatchScreen.Build(d));
        d.Step();
        var hit = d.Roots.First(r => r.name == "GameplayManager").transform.Find("Canvas/GameplayPanel/HitButton")!.GetComponent<RectTransform>()!;
        var alone = hit.GetScreenRect();
        var banner = Banner(d);
        d.Step();
        Assert.True(hit.GetScreenRect().yMax < alone.yMax - 10, "the hit button did not make room");
        banner.SetVisible(false);
        d.Step();
        Assert.Equal(alone, hit.GetScreenRect());
    }
}
