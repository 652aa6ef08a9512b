using System.Numerics;
using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Game.Match;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Match;

public sealed class BallTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Calls the trigger handler directly on one device, so the other devices see no contact and no
    /// physics step is needed. The scene must hold a T, and the ball must have its sphere collider.
    /// </summary>
    private static void Touch<T>(Device d, Ball ball) where T : MonoBehaviour
    {
        var target = d.FindObjectOfType<T>()!;
        target.OnTriggerEnter(ball.GetComponent<SphereCollider>()!);
    }

    [Fact]
    public void The_host_brings_the_ball_to_the_origin_on_every_member()
    {
        match.Start();
        foreach (var d in match.All)
        {
            var ball = BallOf(d);
            Assert.NotNull(ball);
            Assert.Equal(Vector3.Zero, ball!.position);
            var avatar = d.FindObjectOfType<BallAvatar>()!;
            var manager = d.Find("BallManager")!;
            Assert.Equal(manager.transform.position, avatar.transform.position);
        }
        Assert.Single(match.Members[0].FindObjectsOfType<Ball>());
    }

    [Fact]
    public void One_throw_adds_force_over_one_step_and_switches_gravity_on()
    {
        var d = new Device(new DeviceOptions { Name = "solo" });
        GameContent.Register(d);
        var ball = d.Instantiate(d.Resources.Load(BallAvatar.BallTemplate)!).GetComponent<Ball>()!;
        d.Step(FrameTime.FixedStep);
        Assert.False(ball.body!.useGravity);
        ball.ThrowBall(new Vector3(0, 0, 1), ball.transform.position, Vector3.Zero, 0);
        d.Step(FrameTime.FixedStep);
        var expected = Ball.HitForce / FieldLayout.BallMass * FrameTime.FixedStep * (1 - FieldLayout.BallDrag * FrameTime.FixedStep);
        Assert.Equal(expected, ball.body.velocity.Z, 3);
        Assert.Equal(0f, ball.body.velocity.X, 3);
        Assert.True(ball.body.useGravity);
        Assert.Contains("Force has been applied on ball.", d.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_members_throw_moves_the_ball_the_same_way_on_every_member()
    {
        match.Start();
        var member = match.Members[0];
        BallOf(member)!.ThrowAt(new Vector3(0, 0, 1));
        match.World.Step(20);
        foreach (var d in match.All)
        {
            var ball = BallOf(d)!;
            Assert.True(ball.body!.useGravity);
            Assert.True(ball.transform.position.Z > 3f, $"{d.Name}: {ball.transform.position}");
            // A count of 1 on each device rules out a throw applied twice, once locally and once
            // over the network.
            Assert.Equal(1, d.Log.Count("Force has been applied on ball."));
        }
        Assert.True(BallOf(member)!.PV!.IsMine);
    }

    [Fact]
    public void A_goal_seen_by_a_member_resets_its_ball_later_but_counts_nothing()
    {
        match.Start();
        var member = match.Members[0];
        var ball = BallOf(member)!;
        Touch<GoalTwo>(member, ball);
        match.World.Step(10);
        // The collider is off until the reset, so the ball cannot score again meanwhile.
        Assert.False(ball.sphereCollider!.enabled);
        Assert.Equal(0, Gm(match.Host)!.player_Goals);
        Assert.Contains("Ball is hit to GoalTwo", member.Log.Lines.Select(l => l.Text));
        match.World.Step(180); // 3 s
        Assert.True(ball.sphereCollider.enabled);
        Assert.Equal(Vector3.Zero, ball.transform.position);
    }

    [Theory]
    [InlineData("GoalOne", 0, 1)]
    [InlineData("GoalTwo", 1, 0)]
    public void A_goal_seen_by_the_host_counts_once_for_the_attacking_side(string goal, int team1, int team2)
    {
        match.Start();
        var host = match.Host;
        var ball = BallOf(host)!;
        // Roll the host's ball into the goal mouth for real.
        var end = goal == "GoalOne" ? -1 : 1;
        // GoalOne lies at negative z. The ball starts 4 units short of the line at 15 units a
        // second, so 60 frames, about one second, are enough to cross it.
        ball.body!.position = new Vector3(0, 0, end * (FieldLayout.HalfLength - 4));
        ball.body.velocity = new Vector3(0, 0, end * 15f);
        match.World.Step(60);
        Assert.Equal((team1, team2), (Gm(host)!.player_Goals, Gm(host)!.rival_Goals));
        Assert.False(ball.sphereCollider!.enabled);
        match.World.Step(200);
        // The wait covers the reset too; an unchanged score shows the goal was counted once.
        Assert.Equal((team1, team2), (Gm(host)!.player_Goals, Gm(host)!.rival_Goals));
        Assert.True(ball.sphereCollider.enabled);
        Assert.True(Vector3.Distance(Vector3.Zero, ball.transform.position) < 0.5f);
    }

    [Fact]
    public void The_boundary_puts_the_hosts_ball_back_at_once_and_ignores_members()
    {
        match.Start();
        var host = match.Host;
        var ball = BallOf(host)!;
        ball.body!.position = new Vector3(10, 0, 10);
        match.World.Step(2);
        Touch<Boundary>(match.Members[0], BallOf(match.Members[0])!); // only the host's contacts count
        match.World.Step(3);
        // The member's boundary contact has left the host's ball where it was.
        Assert.Equal(new Vector3(10, 0, 10), ball.transform.position);

        ball.body!.position = new Vector3(FieldLayout.HalfWidth + 8, 0, 0);
        ball.body.velocity = new Vector3(5, 0, 3);
        match.World.Step(3);
        Assert.Equal(Vector3.Zero, ball.transform.position);
        Assert.Equal(Vector3.Zero, ball.body!.velocity);
        // Unlike after a goal, the collider is enabled within three frames, with no waiting
        // period.
        Assert.True(ball.sphereCollider!.enabled);
    }
}
