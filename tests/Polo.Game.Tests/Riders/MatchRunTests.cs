using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Riders;

public sealed class MatchRunTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void Computer_riders_play_a_short_match_to_its_end()
    {
        match.Start(minutes: 1, members: 0, max: 4, riders: true);
        match.World.Until(() => Gm(match.Host)!.isTimeOver, maxFrames: 70 * 60);
        Assert.True(match.Host.Log.Count("Force has been applied on ball.") >= 1);
        foreach (var d in match.All)
        {
            Assert.False(Gm(d)!.isPlaying);
            Assert.NotEqual("", Gm(d)!.winner);
            Assert.True(Gm(d)!.gameOverPanel!.activeSelf);
        }
    }
}
