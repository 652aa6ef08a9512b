using Polo.Game.Ads;
using Polo.Game.Ads.Kits.Placements;

namespace Polo.Game.Tests.Ads;

/// <summary>The 50 coins of a rewarded video: paid once per earned reward, never for one given up.</summary>
public class RewardTests
{
    [Theory]
    [InlineData(true, false, true, 50)]   // A, watched to the end
    [InlineData(true, false, false, 0)]   // A, closed early
    [InlineData(false, true, true, 50)]   // B, watched to the end
    public void A_rewarded_video_pays_50_coins_only_when_watched_to_its_end(bool a, bool b, bool watch, int paid)
    {
        using var w = new AdsWorld(AdsWorld.Quick(fillA: a ? 1 : 0, fillB: b ? 1 : 0));
        var before = w.Coins;
        w.Do(w.Mediation.ShowRewardedVideo);
        Assert.NotNull(w.Showing);
        if (watch) w.WatchToEnd();
        else w.LeaveEarly();
        // Extra frames give a late or repeated payment time to show up before the coins are
        // compared.
        w.Step(30);
        Assert.Equal(before + paid, w.Coins);
    }

    [Fact]
    public void Network_A_pays_when_the_reward_is_earned_whether_or_not_the_video_is_closed_and_replaces_it_on_close()
    {
        using var w = new AdsWorld(AdsWorld.Quick(fillB: 0));
        var before = w.Coins;
        var first = w.A.rewardedVideo;
        w.Do(w.Mediation.ShowRewardedVideo);
        var ad = w.Showing!;
        w.StepUntil(() => ad.Completed, "the reward");
        // The ad stays open here, so the coins seen next cannot depend on closing it.
        w.Step(10);
        Assert.Equal(before + 50, w.Coins);

        w.Do(ad.PressButton);
        w.Step(2);
        // Closing must not pay a second time.
        Assert.Equal(before + 50, w.Coins);
        // Compares object identity: the used video has to be replaced by another object, not
        // merely loaded again.
        Assert.NotSame(first, w.A.rewardedVideo);
        Assert.True(w.A.IsRewardedVideoLoaded());
    }

    [Fact]
    public void A_video_left_early_on_network_A_still_brings_a_fresh_rewarded_video()
    {
        using var w = new AdsWorld(AdsWorld.Quick(fillB: 0));
        var first = w.A.rewardedVideo;
        w.Do(w.Mediation.ShowRewardedVideo);
        w.LeaveEarly();
        Assert.NotSame(first, w.A.rewardedVideo);
        Assert.True(w.A.IsRewardedVideoLoaded());
    }

    /// <summary>
    /// Both the placement and the result matter: a finished "video" pays nothing, and only the
    /// finished interstitial asks the device to quit, not the skipped one.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", ShowResult.Finished, 50, false)]
    [InlineData("rewardedVideo", ShowResult.Skipped, 0, false)]
    [InlineData("rewardedVideo", ShowResult.Failed, 0, false)]
    [InlineData("video", ShowResult.Finished, 0, false)]
    [InlineData("interstitial", ShowResult.Finished, 0, true)]
    [InlineData("interstitial", ShowResult.Skipped, 0, false)]
    public void Network_B_pays_a_rewarded_placement_watched_to_the_end_and_quits_after_a_finished_interstitial(string placement, ShowResult result, int paid, bool quits)
    {
        using var w = new AdsWorld();
        var before = w.Coins;
        w.Do(() =>
        {
            // The callbacks are called by hand, start before finish as in a show, so each result
            // can be tested without playing an ad.
            w.B.OnShowStarted(placement);
            w.B.OnShowFinished(placement, result);
        });
        Assert.Equal(before + paid, w.Coins);
        Assert.Equal(quits, w.Device.QuitRequested);
        // The time scale has to be back at 1 after the pair, whatever the result, or the game
        // would stay paused.
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void A_skipped_video_on_B_pays_nothing()
    {
        using var w = new AdsWorld(AdsWorld.Quick(fillA: 0));
        var before = w.Coins;
        // Asks B directly, so neither the draw nor the mediation has a part in the outcome.
        w.Do(() => w.B.Show("video"));
        w.LeaveEarly();
        Assert.Equal(before, w.Coins);
    }

    [Fact]
    public void A_reward_landing_after_the_home_screen_has_gone_still_reaches_the_wallet()
    {
        using var w = new AdsWorld();
        var before = w.Coins;
        // Clears the registered home screen, so the reward has to reach the wallet without it.
        w.Do(() => w.Device.SetInstance<Polo.Game.Profile.WelcomeScreen>(null));
        w.Do(VideoButtonUpdate.Reward);
        Assert.Equal(before + 50, w.Coins);
    }
}
