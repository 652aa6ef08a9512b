/*
 * Pins what full-screen ads do to the game's time scale and on which thread network A's start-up
 * is reported. The pause tests starve one network so that Mediation has to use the other, then
 * compare TimeScale during the ad and after WatchToEnd. The start-up tests pass settle: false, so
 * the world is handed over before network A's first requests have run, and they move it on by
 * hand.
 */
using Polo.Engine;

namespace Polo.Game.Tests.Ads;

/// <summary>The game stands still behind a full-screen ad and runs again when it has gone.</summary>
public class TimeScaleTests
{
    [Theory]
    [InlineData("A interstitial", 0.5f, 1f)]   // the adapter sets 1, whatever ran before
    [InlineData("A rewarded", 0.5f, 0.5f)]     // the kit's pause gives back the pace it stopped
    [InlineData("B video", 0.5f, 1f)]
    [InlineData("B rewardedVideo", 1f, 1f)]
    public void The_time_scale_is_0_while_an_ad_shows_and_runs_again_after(string ad, float before, float after)
    {
        // The first letter picks the network: it gets a fill of 1 and the other 0. That is why
        // both rewarded rows can call the same ShowRewardedVideo and still reach different
        // networks.
        var onA = ad.StartsWith('A');
        using var w = new AdsWorld(AdsWorld.Quick(fillA: onA ? 1 : 0, fillB: onA ? 0 : 1));
        w.Device.Time.TimeScale = before;
        w.Do(() =>
        {
            switch (ad)
            {
                case "A interstitial": w.Mediation.ShowInterstitial(); break;
                case "A rewarded": w.Mediation.ShowRewardedVideo(); break;
                case "B video": w.Mediation.ShowVideo(); break;
                default: w.Mediation.ShowRewardedVideo(); break;
            }
        });
        Assert.NotNull(w.Showing);
        w.Step(5);
        Assert.Equal(0f, w.TimeScale);
        w.WatchToEnd();
        Assert.Equal(after, w.TimeScale);
    }

    [Fact]
    public void Game_time_stands_still_behind_an_ad_of_B_while_the_ad_counts_down()
    {
        using var w = new AdsWorld(AdsWorld.Quick(fillA: 0));
        w.Do(w.Mediation.ShowVideo);
        var gameTime = w.Device.Time.Time;
        w.Step(20);
        Assert.Equal(gameTime, w.Device.Time.Time);
        // The ad must gain over 0.3 s in the same twenty steps that left Time unchanged, so its
        // countdown cannot depend on scaled game time.
        Assert.True(w.Showing!.Elapsed > 0.3);
    }

    [Fact]
    public void An_ad_outlives_a_scene_load_so_the_game_is_never_left_paused_behind_nothing()
    {
        using var w = new AdsWorld(AdsWorld.Quick(fillA: 0));
        w.Device.Scenes.Register(5, "Other", d => new GameObject(d, "Other"));
        w.Do(w.Mediation.ShowVideo);
        w.Device.Scenes.LoadScene(5);
        w.Step(3);
        Assert.NotNull(w.Showing);
        Assert.Equal(0f, w.TimeScale);
        w.WatchToEnd();
        Assert.Equal(1f, w.TimeScale);
        // B can offer a video again once this one has ended.
        Assert.True(w.B.IsReady("video"));
    }

    [Fact]
    public async Task Network_A_reports_its_start_from_another_thread_and_its_first_requests_run_on_the_frame_loop()
    {
        using var w = new AdsWorld(settle: false);
        w.Step();
        await w.UnitAds.Initialization.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(w.UnitAds.IsInitialized);
        // The kit has finished, but the adapter has only posted its follow-up.
        Assert.True(w.A.IsInterstitialNull());
        Assert.True(w.A.IsRewardedVideoNull());
        Assert.True(w.A.IsBannerNull());
        Assert.False(w.A.IsInterstitialLoaded());
        Assert.False(w.A.IsRewardedVideoLoaded());
        // With no interstitial object yet, showing must do nothing and must not throw.
        w.Do(w.A.ShowInterstitial);
        Assert.Null(w.Showing);

        w.Step();
        Assert.False(w.A.IsInterstitialNull());
        Assert.True(w.A.IsInterstitialLoaded());
        Assert.True(w.A.IsRewardedVideoLoaded());
        Assert.False(w.A.IsBannerNull());
    }

    [Fact]
    public void The_kit_calls_its_completion_handler_off_the_frame_loop_thread()
    {
        using var w = new AdsWorld(settle: false);
        using var gate = new ManualResetEventSlim();
        var loop = Environment.CurrentManagedThreadId;
        var reported = 0;
        // The handler holds until this thread has returned from Initialize, so it cannot have run inside it.
        w.UnitAds.Initialize(_ =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            reported = Environment.CurrentManagedThreadId;
        });
        // The gate is still closed, so the handler cannot have returned, and Initialization must
        // stay incomplete until it does.
        Assert.False(w.UnitAds.Initialization.IsCompleted);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => w.UnitAds.Initialization.IsCompleted, TimeSpan.FromSeconds(10)));
        // Zero is the starting value, so this proves the handler ran before its thread is
        // compared.
        Assert.NotEqual(0, reported);
        Assert.NotEqual(loop, reported);
    }

}
