using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;

namespace Polo.Game.Tests.Riders;

/// <summary>Team play on the host's device: riders placed by hand, every other rider standing still.</summary>
public sealed class TeamPlayTests : IDisposable
{
    private const string Swung = "Hit button pressed.";

    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    private Ball Ball => match.Host.FindObjectOfType<Ball>()!;

    /// <summary>A room of that size, every rider but the chosen one held still; the chosen one plays as a team.</summary>
    private Player Only(byte seats, Func<Player, bool> which)
    {
        match.Start(members: 0, max: seats, riders: true);
        match.World.Step(2);
        var riders = match.Host.FindObjectsOfType<Player>();
        var chosen = riders.Single(p => p.AI && which(p));
        foreach (var p in riders) p.enabled = p == chosen;
        chosen.PlayAs(ComputerStyle.TeamPlay);
        return chosen;
    }

    private void Place(Player rider, Vector3 at, float yawDegrees)
    {
        rider.transform.SetPositionAndRotation(at with { Y = -0.3f }, Quat.Euler(0f, yawDegrees, 0f));
        rider.moveSpeed = 0f;
    }

    private void Roll(Vector3 at, Vector3 velocity)
    {
        var ball = Ball;
        ball.transform.position = at;
        ball.body!.position = at;
        ball.body.velocity = velocity;
    }

    [Theory]
    [InlineData(-9f, 25f, 0f, 0f)]     // a still ball off to the left of the goal
    [InlineData(10f, 18f, 0f, 0f)]     // and to the right, closer
    [InlineData(0f, 26f, 4f, 2f)]      // a ball drifting across
    public void A_striker_turns_to_the_goal_line_before_it_swings_in_range(float x, float z, float vx, float vz)
    {
        // Team 2, alone on its side, attacks the -z goal; it starts facing the wrong way.
        var rider = Only(2, p => p.teamNumber == 2);
        Place(rider, new Vector3(-12f, 0f, -10f), 90f);
        Roll(new Vector3(x, 0f, -z), new Vector3(vx, 0f, -vz));
        var log = match.Host.Log;
        var s = rider.teamPlay;
        var goal = TeamTactics.RivalGoal(s, 2);
        var first = -1;
        for (var frame = 0; frame < 900 && first < 0; frame++)
        {
            var before = log.Count(Swung);
            match.World.Step();
            if (log.Count(Swung) == before) continue;
            first = frame;
            Assert.Equal(TeamRole.Striker, rider.TeamBrain!.Role);
            var ballAt = TeamTactics.Flat(Ball.transform.position);
            Assert.True(Vector2.Distance(ballAt, goal) <= s.shotRange, $"the ball at {ballAt} is out of range");
            Assert.True(TeamTactics.OnTarget(s, ballAt, TeamTactics.Flat(rider.transform.forward), goal),
                $"facing {rider.transform.forward} from {ballAt} misses the mouth");
        }
        Assert.True(first >= 0, "no swing in 15 s");
        // One call a swing: nothing more until it is over.
        var swings = log.Count(Swung);
        match.World.Step((int)(Player.SwingSeconds * 60f) - 2);
        Assert.Equal(swings, log.Count(Swung));
    }

    [Theory]
    [InlineData(0f, 20f, 14f)]     // straight down the middle
    [InlineData(-5f, 22f, 13f)]    // from the left
    [InlineData(6f, 22f, 13f)]     // from the right
    public void The_keeper_holds_its_mouth_against_a_ball_rolling_at_it(float x, float z, float pace)
    {
        // Team 2 defends +z; of its two riders the template's goalkeeper keeps goal.
        var keeper = Only(4, p => p.teamNumber == 2 && p.goalKeeper);
        var s = keeper.teamPlay;
        var spot = new Vector3(0f, 0f, s.halfLength - s.keeperDepth);
        Place(keeper, spot, 180f);
        match.World.Step(30);
        var from = new Vector3(x, 0f, z);
        Roll(from, Vector3.Normalize(keeper.transform.position with { Y = 0f } - from) * pace);
        var hits = Ball.HitCount;
        var mouth = s.goalMouth / 2f;
        for (var frame = 0; frame < 180 && Ball.HitCount == hits; frame++)
        {
            match.World.Step();
            // From its hit on the ball is on its way upfield, and the board may send the keeper after it.
            if (Ball.HitCount > hits) break;
            var at = keeper.transform.position;
            Assert.True(keeper.TeamBrain!.Role == TeamRole.Keeper && MathF.Abs(at.X) < mouth && at.Z > s.halfLength - 2f * s.keeperDepth,
                $"the keeper ({keeper.TeamBrain!.Role}) left its mouth for {at} at frame {frame}, the ball at {Ball.transform.position}");
        }
        Assert.True(Ball.HitCount > hits, "the keeper let the ball by");
        match.World.Step(60);
        Assert.False(Ball.IsResetting, "the ball went in");
        Assert.Equal(0, MatchWorld.Gm(match.Host)!.player_Goals);
    }

    [Theory]
    [InlineData(ComputerStyle.Classic)]
    [InlineData(ComputerStyle.TeamPlay)]
    public void After_a_goal_the_computer_rides_back_to_its_half(ComputerStyle style)
    {
        var rider = Only(2, p => p.teamNumber == 2);
        rider.PlayAs(style);
        // Deep in team 1's half, where team 2 attacks; its own half is +z.
        Place(rider, new Vector3(4f, 0f, -30f), 90f);
        Ball.ResetBall(3f);
        match.World.Step(170);
        Assert.True(Ball.IsResetting);
        Assert.True(rider.transform.position.Z > -27f, $"still at {rider.transform.position}");
        Assert.True(Vector2.Dot(TeamTactics.Flat(rider.transform.forward), new Vector2(0f, 1f)) > 0.5f, "not heading home");
    }

    [Fact]
    public void Each_side_has_one_classic_goalkeeper_with_two_places_at_its_own_goal()
    {
        match.Start(members: 0, max: 8, riders: true);
        match.World.Step(2);
        var computers = match.Host.FindObjectsOfType<Player>().Where(p => p.AI).ToList();
        foreach (var team in new[] { 1, 2 })
        {
            var keeper = Assert.Single(computers, p => p.teamNumber == team && p.goalKeeper);
            var places = team == 1 ? keeper.goalOnePositions : keeper.goalTwoPositions;
            Assert.Equal(2, places.Count);
            var own = TeamTactics.OwnGoal(keeper.teamPlay, team);
            Assert.All(places, p => Assert.InRange(Vector2.Distance(TeamTactics.Flat(p.transform.position), own), 0f, 8f));
        }
    }
}
