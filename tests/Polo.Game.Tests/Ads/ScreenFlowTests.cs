using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ads;
using Polo.Game.Platform;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Kit;

namespace Polo.Game.Tests.Ads;

/// <summary>The menu's ad pieces in a small menu and match of their own.</summary>
public class ScreenFlowTests
{
    private static AdsWorld World(double interstitialMinutes = AdsSettings.DefaultInterstitialMinutes, bool online = true)
    {
        var w = new AdsWorld(AdsWorld.Quick(fillB: 0) with { InterstitialMinutes = interstitialMinutes }, online);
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
        w.Clock.Advance(TimeSpan.FromMinutes(3));
        w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        w.Step(10);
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

    [Theory]
    // minutes between ads, online, each match's length in seconds, whether the return from it showed the ad
    [InlineData(3, true, "3 3 3 3", "- - - -")]
    [InlineData(3, true, "180", "ad")]
    [InlineData(3, true, "90 90 90", "- ad -")]
    [InlineData(3, true, "240 59 60 60 60 240", "ad - - - ad ad")]
    [InlineData(0, true, "60 59 60", "ad - ad")]
    [InlineData(3, false, "240 240", "- -")]
    public void The_interstitial_comes_only_after_a_minute_long_match_and_minutes_of_play_since_the_last(double minutes, bool online, string matches, string expected)
    {
        using var w = World(minutes, online);
        w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        w.Step(5);
        var seen = new List<string>();
        foreach (var seconds in matches.Split(' ').Select(double.Parse))
        {
            w.Device.Scenes.LoadSceneNow(GameContent.MatchSceneIndex);
            w.Step(3);
            w.Clock.Advance(TimeSpan.FromSeconds(seconds));
            w.Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
            // Well past the moment the menu would put the ad up.
            w.Step((int)(InterstitialOnReturn.DelaySeconds * 60) + 30);
            seen.Add(w.Showing is null ? "-" : "ad");
            if (w.Showing is not null) w.WatchToEnd();
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }
}
