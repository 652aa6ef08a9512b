using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;

namespace Polo.Game.Tests.Riders;

/// <summary>The host alone in a room of two: one computer rider, team 2, stepped by hand.</summary>
public sealed class ComputerRiderTests : IDisposable
{
    private static readonly Vector3 Spot = new(10f, -0.3f, 10f);
    private const float StartPace = 1f;

    private readonly MatchWorld match = new();
    private readonly Player rider;
    private readonly Ball ball;

    public ComputerRiderTests()
    {
        match.Start(members: 0, max: 2, riders: true);
        match.World.Step(2);
        rider = match.Host.FindObjectsOfType<Player>().Single(p => p.AI);
        rider.enabled = false; // the test runs its steps
        ball = match.Host.FindObjectOfType<Ball>()!;
        rider.GetBall();
    }

    public void Dispose() => match.Dispose();

    private int Swings => match.Host.Log.Count("Hit button pressed.");

    /// <summary>One chase step with the rider at the spot facing +z and the ball at that offset.</summary>
    private (bool Turned, float Pace, bool Swung) ChaseStep(Vector3 ballOffset)
    {
        rider.transform.SetPositionAndRotation(Spot, Quaternion.Identity);
        rider.moveSpeed = StartPace;
        rider.horseAnimator!.SetFloat("Vertical", StartPace);
        ball.transform.position = Spot with { Y = 0f } + ballOffset;
        var before = Swings;
        rider.UpdateAI();
        return (rider.transform.rotation != Quaternion.Identity, rider.horseAnimator.GetFloat("Vertical"), Swings > before);
    }

    private static float Paced(float target) => StartPace + (target - StartPace) * (1f / 60f);

    [Theory]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(2f, 0f, 0f)]      // exactly 2 swings
    [InlineData(0f, 6f, -1f)]     // the ball high overhead is distance 0
    [InlineData(3.5f, 0f, -1f)]   // coasting: same heading, same pace
    [InlineData(5f, 0f, -1f)]
    [InlineData(7f, 0f, 2f)]
    [InlineData(10f, 0f, 2f)]
    [InlineData(15f, 0f, 3f)]
    [InlineData(20f, 0f, 3f)]
    [InlineData(30f, 0f, 4f)]
    public void The_chase_goes_by_horizontal_distance_bands(float side, float height, float pace)
    {
        var (turned, vertical, swung) = ChaseStep(new Vector3(side, height, 0f));
        // Beside (or above) a horse on the move the ball is passed before the mallet comes down:
        // no band asks for that swing (the swing's own table is below).
        Assert.False(swung);
        Assert.Equal(pace > 0f, turned);
        Assert.Equal(pace > 0f ? Paced(pace) : StartPace, vertical, 5);
    }

    [Fact]
    public void The_rider_heads_one_unit_to_the_west_of_its_target()
    {
        rider.transform.SetPositionAndRotation(Spot, Quaternion.Identity);
        rider.maxLookSpeed = 1000f; // turn all the way in one step
        rider.SmoothLookAt(Spot + new Vector3(0f, 0f, 6f));
        var f = rider.transform.forward;
        Assert.Equal(MathF.Atan2(-1f, 6f), MathF.Atan2(f.X, f.Z), 4);
    }

    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8f, true)] // exactly 8 is not there yet
    [InlineData(12f, true)]
    public void A_ride_back_ends_below_8_from_its_point(float distance, bool stillRidingBack)
    {
        var point = new GameObject(match.Host, "Point");
        point.transform.position = Spot + new Vector3(0f, 0f, distance);
        rider.transform.SetPositionAndRotation(Spot, Quaternion.Identity);
        rider.nextApproach = point;
        rider.approached = true;
        rider.moveSpeed = 0f;
        rider.UpdateAI();
        Assert.Equal(stillRidingBack, rider.approached);
        Assert.Equal(Mathf.Lerp(0f, rider.maxMoveSpeed, 1f / 60f), rider.moveSpeed, 5);
    }

    [Fact]
    public void After_each_swing_a_field_rider_rides_back_to_its_own_side_and_a_goalkeeper_alternates()
    {
        var spawns = match.Host.GetInstance<SpawnManager>()!;
        rider.goalKeeper = false; // the side's only computer rider keeps goal by the template
        rider.ExitHit();
        Assert.Contains(rider.nextApproach!, spawns.rivalPositions);
        Assert.True(rider.approached);

        // An exit while already riding back changes nothing and says nothing.
        var target = rider.nextApproach;
        rider.ExitHit();
        Assert.Same(target, rider.nextApproach);
        Assert.Equal(1, match.Host.Log.Count("Set Approached Call Time"));

        rider.goalKeeper = true;
        var goal = new[] { new GameObject(match.Host, "Goal0"), new GameObject(match.Host, "Goal1") };
        rider.goalTwoPositions = [.. goal];
        var rides = new List<GameObject?>();
        for (var i = 0; i < 3; i++)
        {
            rider.Reapproach();
            rider.ExitHit();
            rides.Add(rider.nextApproach);
        }
        Assert.Equal([goal[1], goal[0], goal[1]], rides);
    }

    [Fact]
    public void A_rider_that_stays_by_the_ball_asks_for_one_swing_per_swing()
    {
        var frames = (int)(2.9f / match.Host.FixedFrameTime);
        for (var i = 0; i < frames; i++)
        {
            rider.Reapproach(); // keeps chasing after each swing's exit
            // Lying by the standing horse's mallet, whatever the last swing did to it.
            var at = Struck(0f, 0f);
            ball.transform.position = at;
            ball.body!.position = at;
            ball.body.velocity = Vector3.Zero;
            rider.UpdateAI();
            Assert.False(rider.hit); // raised, then put down whether or not a request went out
            match.World.Step();
        }
        // A swing at once, another as the first ends at 1.5 s; before, one in every frame.
        Assert.Equal(2, Swings);
    }

    /// <summary>
    /// Where, beside the rider at the spot facing +z, the mallet head comes down: where it hangs,
    /// a little back; <paramref name="ahead"/> and <paramref name="out_"/> (away from the horse on the
    /// mallet's side, negative for the far side of the horse) are added.
    /// </summary>
    private Vector3 Struck(float ahead, float out_)
    {
        rider.transform.SetPositionAndRotation(Spot, Quaternion.Identity);
        var head = rider.GetComponentInChildren<MalletHit>(includeInactive: true)!.transform.position - Spot;
        var hand = MathF.Sign(head.X);
        var across = out_ < 0f ? -head.X + hand * out_ : head.X + hand * out_;
        return new Vector3(Spot.X + across, 0f, Spot.Z + head.Z - Player.StrikeBack + ahead);
    }

    /// <summary>
    /// The rider at the spot facing +z at a pace (m/s); the ball this far ahead of where the mallet
    /// head would come down if the horse stood, and out from it, rolling ahead at a pace of its own. A swing is asked for when,
    /// with the horse running on straight, the strike will meet the ball; never at a ball it will
    /// have passed, one on the far side of the horse, or one that runs away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]       // by the mallet of a standing horse
    [InlineData(0f, -0.1f, 0f, 0f, false)]   // as near, but on the far side of the horse
    [InlineData(0.8f, 0f, 0f, 0f, true)]     // a little ahead: still within the mallet's reach
    [InlineData(1.2f, 0f, 0f, 0f, false)]    // too far ahead for a horse that stands
    [InlineData(1.5f, 0f, 6f, 0f, false)]    // 1.5 m ahead of a galloping horse: passed before the strike
    [InlineData(3.6f, 0f, 6f, 0f, true)]     // 3.6 m ahead of it, coasting in: met as the mallet comes down
    [InlineData(3.6f, 0f, 6f, 6f, false)]    // ... but rolling away as fast
    [InlineData(4.4f, 0f, 3f, -5f, true)]    // rolling back at a horse that trots in: met on the way
    public void A_swing_is_asked_for_only_when_its_strike_will_meet_the_ball(float ahead, float out_, float pace, float ballPace, bool swings)
    {
        var at = Struck(ahead, out_);
        rider.transform.SetPositionAndRotation(Spot, Quaternion.Identity);
        rider.moveSpeed = pace / rider.GetComponent<HorseMotion>()!.metresPerSecondPerVertical;
        ball.transform.position = at;
        ball.body!.position = at;
        ball.body.velocity = new Vector3(0f, 0f, ballPace);
        var before = Swings;
        rider.UpdateAI();
        Assert.Equal(swings, Swings > before);
        Assert.False(rider.hit);
    }
}
