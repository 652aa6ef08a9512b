/*
 * Checks when the menu's ad widgets act as the player moves between menu and match. World builds
 * an ad world with network B's fill at 0, so what shows comes from A, and registers two cut-down
 * scenes under the game's own indices. The tests load those scenes directly, step frames and read
 * Showing, ShownName and Coins.
 */
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ads;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Kit;

namespace Polo.Game.Tests.Ads;

/// <summary>The menu's ad pieces in a small menu and match of their own.</summary>
public class ScreenFlowTests
{
    private static AdsWorld World()
    {
        var w = new AdsWorld(AdsWorld.Quick(fillB: 0));
        w.Device.Scenes.Register(GameContent.MenuSceneIndex, "Menu", d =>
        {
            var canvas = SceneKit.Canvas(d, "Canvas");
            AdsWidgets.FlowInterstitial(d, canvas.transform, canvas);
            AdsWidgets.RewardedVideoButton(d, canvas.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(300, 80), "Watch");
        });
        w.Device.Scenes.Register(GameContent.MatchSceneIndex, "Match", d => new GameObject(d, "Field"));
        return w;
    }

    [Fact]
    public void The_interstitial_comes_when_the_player_returns_from_a_match_and_not_at_the_first_menu()
    {
        using var w = World();
        w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        w.Step(120);
        Assert.Null(w.Showing);

        w.Device.Scenes.LoadSceneNow(GameContent.MatchSceneIndex);
        w.Step(10);
        w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        w.Step(10);
        // Ten frames after the return nothing shows yet, so the ad comes with a delay, and the
        // test then waits for it by condition instead of counting frames.
        Assert.Null(w.Showing);
        w.StepUntil(() => w.Showing is not null, "the interstitial");
        Assert.Equal("A:polo-interstitial", w.ShownName);
        Assert.Equal(InterstitialResult.ResumeGame, w.Get(() => Interstitial.result));
    }

    [Fact]
    public void The_video_button_lights_up_with_a_rewarded_video_and_a_press_watched_to_the_end_pays_50()
    {
        using var w = World();
        w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        w.Step();
        var button = w.Device.Find("Canvas/VideoButton")!.GetComponent<Button>()!;
        Assert.True(button.interactable);
        // The balance is read before the press, so the check holds whatever the starting coins
        // are.
        var before = w.Coins;

        w.Do(button.onClick.Invoke);
        Assert.Equal("A:polo-rewarded-coins", w.ShownName);
        w.WatchToEnd();
        Assert.Equal(before + 50, w.Coins);
    }
}
