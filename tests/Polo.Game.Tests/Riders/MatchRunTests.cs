using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Riders;

public sealed class MatchRunTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void Computer_riders_hit_the_ball_in_a_one_minute_match_that_ends_with_a_result()
    {
        match.Start(minutes: 1, members: 0, max: 4, riders: true);
        var hit = false;
        for (var frame = 0; frame < 70 * 60 && !Gm(match.Host)!.isTimeOver; frame++)
        {
            match.World.Step();
            // Checked as it goes: a long run may push early lines out of the log's capture.
            if (frame % 60 == 0) hit |= match.Host.Log.Count("Force has been applied on ball.") > 0;
        }
        hit |= match.Host.Log.Count("Force has been applied on ball.") > 0;

        Assert.True(hit, "no computer rider hit the ball");
        Assert.True(BallOf(match.Host)!.body!.useGravity);
        foreach (var d in match.All)
        {
            var gm = Gm(d)!;
            Assert.Equal((false, true), (gm.isPlaying, gm.isTimeOver));
            Assert.NotEqual("", gm.winner);
            Assert.Equal(gm.winner, gm.resultText!.text);
            Assert.True(gm.gameOverPanel!.activeSelf);
        }
    }
}
