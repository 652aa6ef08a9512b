using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Matchmaking;
using Polo.Game.Ads.Kits;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Menu;
using Polo.Game.Tests.Ads;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Scenes;

/// <summary>An ad's button goes where it says, in the real menu scene.</summary>
public sealed class AdLinkTests : IDisposable
{
    private readonly AdsWorld w;

    public AdLinkTests()
    {
        w = new AdsWorld(AdsWorld.Quick(fillB: 0));
        GameContent.Register(w.Device);
        w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        w.Step(2);
    }

    public void Dispose() => w.Dispose();

    private GameObject Screen(string name) => w.Device.FindObjectOfType<DesktopManager>()!.transform.Find(name)!.gameObject;

    private string Shown => w.Device.FindObjectOfType<DesktopManager>()!.transform.Children.Single(c => c.gameObject.activeSelf).gameObject.name;

    private FullScreenAd Show(HouseAd ad, FullScreenAdKind kind) =>
        w.Get(() => w.Presenter.ShowFullScreen(new FullScreenAdOrder("A", "unit", kind, ad) { Seconds = 5, ButtonAfterSeconds = 5 }, new FullScreenAdEvents())!);

    public static TheoryData<int, FullScreenAdKind, string, int, bool> Presses => new()
    {
        // house ad, kind, screen it leads to, card shown (-1: none), whether the ad closes
        { 2, FullScreenAdKind.Interstitial, TournamentsScreen.PanelName, 2, true },
        { 3, FullScreenAdKind.Interstitial, TournamentsScreen.PanelName, 3, true },
        { 0, FullScreenAdKind.Rewarded, TournamentsScreen.PanelName, 0, false },
        { 4, FullScreenAdKind.Interstitial, ShopScreen.PanelName, -1, true },
        { 5, FullScreenAdKind.Video, HomeScreen.PanelName, -1, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_full_screen_ads_button_opens_its_place_and_a_still_page_closes(int house, FullScreenAdKind kind, string screen, int card, bool closes)
    {
        w.Do(() => w.Device.FindObjectOfType<DesktopManager>()!.ShowScreen(Screen(SettingsScreen.PanelName)));
        var ad = Show(HouseAds.All[house], kind);
        w.Do(ad.PressCallToAction);
        w.Step(2);
        Assert.Equal(screen, Shown);
        Assert.Equal(closes, ad.IsClosed);
        if (card < 0) return;
        var browser = w.Device.FindObjectOfType<TournamentManager>()!;
        Assert.Equal(card, browser.trophyIndex);
        Assert.Equal([browser.trophies[card]], browser.trophies.Where(t => t.activeSelf));
        Assert.Equal(card > 0, browser.previousButton!.gameObject.activeSelf);
        Assert.Equal(card < browser.trophies.Length - 1, browser.nextButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_banner_pressed_while_the_menu_is_locked_in_a_room_opens_its_place_once_the_menu_is_free()
    {
        var banner = w.Get(() => w.Presenter.ShowBanner("A", bottom: true, BannerStrip.SmartHeight, onClick: null));
        var bar = w.Device.FindObjectOfType<MenuBar>()!;
        w.Do(bar.Lock);
        w.Do(banner.Click);
        w.Step(3);
        Assert.Equal(HomeScreen.PanelName, Shown);
        w.Do(bar.Unlock);
        w.Step(2);
        var expected = banner.Ad.Place switch
        {
            HouseAdPlace.Tournament => TournamentsScreen.PanelName,
            HouseAdPlace.Shop => ShopScreen.PanelName,
            _ => HomeScreen.PanelName,
        };
        Assert.Equal(expected, Shown);
        Assert.Null(w.Presenter.PendingLink);
    }

    private Transform OpenChestLine()
    {
        var item = w.Device.Roots.First(r => r.name == MenuScene.CanvasName).transform.Find(ShopScreens.ChestItemPath)!;
        w.Do(() => w.Device.FindObjectOfType<MenuBar>()!.Expand(item.parent!.gameObject));
        w.Step();
        return item;
    }

    [Fact]
    public void The_chest_line_is_greyed_with_its_reason_until_a_chest_is_earned()
    {
        var item = OpenChestLine();
        var reason = item.parent!.Find(item.gameObject.name + "Reason")!;
        Assert.False(item.GetComponent<Button>()!.interactable);
        Assert.True(reason.gameObject.activeSelf);
        Assert.Equal(ShopScreens.NoChestReason, reason.GetComponent<Text>()!.text);

        w.Device.Prefs.SetInt(Polo.Game.Profile.PrefKeys.Chest, 1);
        w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        w.Step(2);
        item = OpenChestLine();
        Assert.True(item.GetComponent<Button>()!.interactable);
        Assert.False(item.parent!.Find(item.gameObject.name + "Reason")!.gameObject.activeSelf);
    }
}
