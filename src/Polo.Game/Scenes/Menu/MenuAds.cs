using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ads;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using Polo.Game.Ads.Kits;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The ads in the menu: the connectivity icon in the top strip's status place, the rewarded
/// video in the home screen's video place, the interstitial of coming back from a match, and
/// where an ad's button leads.
/// </summary>
public static class MenuAds
{
    public const string FlowName = "AdsFlow";
    private static readonly Vector2 WatchButtonSize = new(300, 72);
    private static readonly Vector2 BottomMiddle = new(0.5f, 0f);

    public static void Build(MenuShell shell)
    {
        var d = shell.Device;
        if (shell.Canvas.transform.Find(TopBar.StatusPlaceName) is { } status) AdsWidgets.ConnectivityIcon(d, status, Centre, Centre, Vector2.Zero);
        if (shell.Home?.transform.Find($"RewardsCard/{HomeScreen.VideoPlaceName}") is { } place) VideoPlace(d, place);
        AdsWidgets.FlowInterstitial(d, null, shell.Home).gameObject.name = FlowName;
    }

    /// <summary>A trophy's ad opens its card, the shop's the shop, the gift's the home screen; not while the player is in a room.</summary>
    public static HouseAdLinks Links(MenuShell shell, GameObject tournaments, GameObject shop)
    {
        var links = new GameObject(shell.Device, "AdLinks").AddComponent<HouseAdLinks>();
        var browser = tournaments.GetComponentInChildren<TournamentManager>(includeInactive: true);
        links.open = ad =>
        {
            if (shell.Bar.IsLocked) return false;
            switch (ad.Place)
            {
                case HouseAdPlace.Tournament:
                    shell.Show(tournaments);
                    browser?.ShowTrophy(ad.Trophy);
                    break;
                case HouseAdPlace.Shop:
                    shell.Show(shop);
                    break;
                default:
                    shell.ShowHome();
                    break;
            }
            return true;
        };
        return links;
    }

    private static void VideoPlace(Device d, Transform place)
    {
        Panel(d, "CoinIcon", place, Centre, Centre, new Vector2(-50, 20), new Vector2(48, 48), MenuPalette.Gold, "Coin");
        Label(d, "Reward", place, Centre, MiddleLeft, new Vector2(-16, 20), new Vector2(150, 56), $"+{Ads.VideoButtonUpdate.RewardCoins}", 44, MenuPalette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        AdsWidgets.RewardedVideoButton(d, place, BottomMiddle, BottomMiddle, new Vector2(0, 14), WatchButtonSize, "Watch");
    }
}
