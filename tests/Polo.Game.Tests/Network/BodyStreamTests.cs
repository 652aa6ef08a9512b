using System.Numerics;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Network;

public sealed class BodyStreamTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(2, 0.3)] // late and lossy: still smooth
    public void Other_copies_follow_the_owner_without_ever_going_back(int delayTicks, double loss)
    {
        match.Start();
        match.World.Network.DelayTicks = delayTicks;
        match.World.Network.LossRate = loss;
        var hostBall = BallOf(match.Host)!;
        var copy = BallOf(match.Members[0])!;
        var last = float.MinValue;
        for (var frame = 0; frame < 240; frame++)
        {
            using (match.Host.Enter()) hostBall.body!.velocity = new Vector3(6, 0, 0);
            match.World.Step();
            var x = copy.transform.position.X;
            Assert.True(x >= last - 1e-4f, $"went back from {last} to {x} at frame {frame}");
            last = x;
        }
        var lag = hostBall.transform.position.X - copy.transform.position.X;
        Assert.InRange(lag, 0f, 6f * 0.4f); // a couple of send intervals behind, no more
    }
}
