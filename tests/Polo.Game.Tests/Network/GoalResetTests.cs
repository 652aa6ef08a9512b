using System.Numerics;
using Polo.Game.Match;
using Polo.Game.Tests.Support;
using Xunit.Abstractions;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Network;

/// <summary>
/// A goal as a member sees it across a late line: every member puts its own ball back three seconds
/// after its own goal contact, and the host's stream says the same a line's delay later. The member
/// must show the ball going back once, whichever of the two comes first.
/// </summary>
public sealed class GoalResetTests(ITestOutputHelper output) : IDisposable
{
    private const float JumpMetres = 4f;
    private const int DelayTicks = 6; // about 100 ms each way

    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    /// <summary>What a goal contact does to a copy of the ball (the goal's own step); the host's also counts it.</summary>
    private void Score(Ball ball)
    {
        ball.sphereCollider!.enabled = false;
        ball.ResetBall(Goal.ResetDelay);
        if (ball.Device == match.Host) Gm(match.Host)!.player_Goals++;
    }

    /// <summary>Steps the match <paramref name="frames"/> times, <paramref name="beforeStep"/> first each frame, counting the ball's drawn jumps.</summary>
    private int CountJumps(Ball ball, int frames, Action<int>? beforeStep = null)
    {
        var jumps = 0;
        var last = ball.transform.position;
        for (var frame = 0; frame < frames; frame++)
        {
            beforeStep?.Invoke(frame);
            match.World.Step();
            var at = ball.transform.position;
            if (Vector3.Distance(at, last) >= JumpMetres)
            {
                jumps++;
                output.WriteLine($"frame {frame}: jumped from {last} to {at}");
            }
            last = at;
        }
        return jumps;
    }

    /// <summary>Frames between the host's goal contact and the member's own, which a late line sets either way.</summary>
    [Theory]
    [InlineData(-12)]
    [InlineData(0)]
    [InlineData(30)] // after the host's stream has shown it
    [InlineData(null)] // its copy never came near the goal
    public void A_goal_reset_is_drawn_once_on_a_member(int? memberLater)
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = DelayTicks;
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        hostBall.body!.position = new Vector3(2f, 0f, 30f);
        world.Step(90); // the member's copy has followed it there

        var hostScores = 60;
        var jumps = CountJumps(memberBall, 360, frame =>
        {
            // Rolling slowly on in the goal until it is put back.
            if (frame < hostScores + 3 * 60) hostBall.body.velocity = new Vector3(0f, 0f, 0.5f);
            if (frame == hostScores) Score(hostBall);
            if (memberLater is { } later && frame == hostScores + later) Score(memberBall);
        });

        Assert.Equal(1, jumps);
        Assert.True(memberBall.transform.position.Length() < 0.3f, $"the member's ball ended at {memberBall.transform.position}");
        Assert.True(memberBall.sphereCollider!.enabled);
    }

    [Fact]
    public void A_goal_only_the_hosts_copy_saw_puts_the_ball_back_on_the_member_that_steers_it()
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = DelayTicks;
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        memberBall.ThrowAt(Vector3.UnitZ); // the member steers the ball from now on
        world.Step(60);
        Score(hostBall); // the host's copy, a little off the member's, went in; the host counts it
        var jumps = CountJumps(memberBall, 300);
        Assert.Equal(1, jumps);
        Assert.True(memberBall.transform.position.Length() < 0.3f, $"the member's ball ended at {memberBall.transform.position}");
        Assert.True(hostBall.transform.position.Length() < 0.3f, $"the host's ball ended at {hostBall.transform.position}");
    }

    [Fact]
    public void A_goal_only_a_members_copy_saw_is_not_put_back_there()
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = DelayTicks;
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        hostBall.body!.position = new Vector3(2f, 0f, 30f);
        world.Step(90); // the member's copy has followed it there
        Score(memberBall); // a line's delay off the host's, the member's copy touched the goal
        var jumps = CountJumps(memberBall, 300, _ => hostBall.body.velocity = new Vector3(0f, 0f, -0.5f)); // the host's plays on
        var gap = Vector3.Distance(hostBall.transform.position, memberBall.transform.position);
        output.WriteLine($"{jumps} jumps; {gap:F2} m from the host's ball at the end");
        Assert.Equal(0, jumps);
        Assert.True(gap < 0.5f, $"the member's ball is {gap:F2} m from the host's");
        Assert.False(memberBall.IsResetting);
        Assert.True(memberBall.sphereCollider!.enabled);
    }
}
