using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The ads in the menu: the connectivity icon in the top strip's status place, the rewarded
/// video in the home screen's video place, and the interstitial of coming back from a match.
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

    private static void VideoPlace(Device d, Transform place)
    {
        Panel(d, "CoinIcon", place, Centre, Centre, new Vector2(-50, 20), new Vector2(48, 48), MenuPalette.Gold, "Coin");
        Label(d, "Reward", place, Centre, MiddleLeft, new Vector2(-16, 20), new Vector2(150, 56), $"+{Ads.VideoButtonUpdate.RewardCoins}", 44, MenuPalette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        AdsWidgets.RewardedVideoButton(d, place, BottomMiddle, BottomMiddle, new Vector2(0, 14), WatchButtonSize, "Watch");
    }
}
