using System.Numerics;
using Polo.Engine;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using Xunit.Abstractions;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Network;

/// <summary>
/// A hit seen from another member: its ball must fly on from the hit at once, never stop to wait
/// for the hitter's stream, and end up where the hitter's ball is.
/// </summary>
public sealed class SmoothHitTests(ITestOutputHelper output) : IDisposable
{
    private const float StillMetres = 1e-3f;
    private const int SettleFrames = 60;

    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    /// <summary>Each member's line to the server is this many milliseconds long, each way.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(50, false)]
    [InlineData(150, false)]
    [InlineData(0, true)]
    [InlineData(50, true)]
    [InlineData(150, true)]
    public void An_observer_ball_never_stands_still_and_ends_where_the_hitter_sees_it(int delayMs, bool hostHits)
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = (int)Math.Round(delayMs / (double)NetWorld.FrameMs);
        var member = match.Members[0];
        var (hitter, observer) = hostHits ? (match.Host, member) : (member, match.Host);
        world.Step(30); // the stream settles at the new delay

        var hitterBall = BallOf(hitter)!;
        var observerBall = BallOf(observer)!;
        // Along the length of the ground, from a little off the centre line.
        hitterBall.ThrowAt(Vector3.Normalize(new Vector3(0.2f, 0f, 1f)));

        var still = 0;
        var gap = 0f;
        var (hitterAt, observerAt) = (hitterBall.transform.position, observerBall.transform.position);
        for (var frame = 0; frame < 240; frame++)
        {
            world.Step();
            var hitterMoved = Vector3.Distance(hitterBall.transform.position, hitterAt);
            var observerMoved = Vector3.Distance(observerBall.transform.position, observerAt);
            // From the moment the hit has reached the observer.
            if (observerBall.HitCount > 0 && hitterMoved > StillMetres && observerMoved < StillMetres) still++;
            // Settled: a second on (the hit may take 0.3 s to arrive, and the copy as long again to
            // close in). What each member draws: a step behind its own physics, whatever the phase
            // of its steps against its frames.
            if (frame >= SettleFrames) gap = MathF.Max(gap, Vector3.Distance(hitterBall.transform.position, observerBall.transform.position));
            (hitterAt, observerAt) = (hitterBall.transform.position, observerBall.transform.position);
        }
        output.WriteLine($"{delayMs} ms each way, {(hostHits ? "host" : "member")} hits: {still} still frames, largest gap {gap:F3} m");

        Assert.True(observerBall.HitCount == 1, "the hit never reached the observer");
        Assert.True(still <= 1, $"{still} frames in which the observer's ball stood while the hitter's moved");
        Assert.True(gap < 0.5f, $"the copies were {gap:F2} m apart");
    }

    [Fact]
    public void A_hit_that_comes_150_ms_late_lands_where_the_hit_sent_it()
    {
        match.Start();
        var world = match.World;
        world.Step(30);
        // Only calls get through, each about 150 ms late (a resend): no state packet can help.
        world.Network.DelayTicks = 1;
        world.Network.ResendTicks = 4;
        world.Network.LossRate = 1;
        var hitterBall = BallOf(match.Members[0])!;
        var observerBall = BallOf(match.Host)!;
        var sentAt = world.Service.Clock.NowMs;
        hitterBall.ThrowAt(Vector3.Normalize(new Vector3(0.2f, 0f, 1f)));
        world.Until(() => observerBall.HitCount > 0);
        var lateMs = world.Service.Clock.NowMs - sentAt;
        output.WriteLine($"observer steers: {observerBall.PV!.IsSteeredHere}, owner {observerBall.PV.OwnerActorNr}");

        world.Step(3); // the drawing runs a physics step behind
        var gaps = new List<float>();
        for (var frame = 0; frame < 10; frame++)
        {
            gaps.Add(Vector3.Distance(hitterBall.transform.position, observerBall.transform.position));
            world.Step();
        }
        output.WriteLine($"the hit came {lateMs} ms late; the copies {gaps.Min():F2}-{gaps.Max():F2} m apart after it");
        Assert.InRange(lateMs, 140, 170);
        Assert.True(hitterBall.transform.position.Length() > 3f, "the hitter's ball never flew");
        Assert.True(gaps.Max() < 0.5f, $"the copies were {gaps.Max():F2} m apart");
    }

    /// <summary>The stream goes out every third frame: the hit may come in the frame of a packet or between two.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hit_whose_call_waits_for_a_resend_is_shown_once_from_the_hitters_stream(int phase)
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = 3; // 50 ms each way: the ball is placed where the hit has taken it
        world.Network.ResendTicks = 30;
        world.Step(30 + phase);
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        // The call is lost once on its way, and comes half a second later; the stream is not. The
        // throw comes within a frame, after its physics, as a mallet's contact does.
        world.Network.LossRate = 1;
        hostBall.gameObject.AddComponent<ThrowInUpdate>();
        world.Step();
        world.Network.LossRate = 0;
        var frames = 0;
        while (memberBall.HitCount == 0 && frames < 120)
        {
            world.Step();
            frames++;
        }
        output.WriteLine($"the member showed the hit {frames * NetWorld.FrameMs} ms after it");
        Assert.InRange(frames * NetWorld.FrameMs, 0, 250);
        // From the stream alone the ball flies on from the hit at once, where the hitter's is:
        // the hitter's first packet after its hit must already carry the hit's motion.
        world.Step(2); // the drawing runs a physics step behind
        var gaps = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            gaps.Add(Vector3.Distance(hostBall.transform.position, memberBall.transform.position));
            world.Step();
        }
        output.WriteLine($"the copies {gaps.Min():F2}-{gaps.Max():F2} m apart in the 10 frames after it");
        Assert.True(gaps.Max() < 0.5f, $"the copies were {gaps.Max():F2} m apart after the stream showed the hit");

        world.Step(60); // the call has come by now
        Assert.Equal(1, memberBall.HitCount);
        Assert.Equal(1, match.Members[0].Log.Count("Force has been applied on ball."));
        var gap = Vector3.Distance(hostBall.transform.position, memberBall.transform.position);
        Assert.True(gap < 0.5f, $"the copies were {gap:F2} m apart");
    }

    [Fact]
    public void A_member_that_had_the_ball_follows_a_later_hit_before_the_room_says_who_has_it()
    {
        match.Start();
        var world = match.World;
        const int delay = 5; // 80 ms each way
        world.Network.DelayTicks = delay;
        world.Network.ResendTicks = 40;
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        memberBall.ThrowAt(Vector3.UnitX);
        world.Step(90); // the member has had the ball a while; the host follows it

        hostBall.ThrowAt(-Vector3.UnitZ);
        world.Step(delay - 1);
        // The room takes the host's hit; what it tells the member of it is lost once, its stream is not.
        world.Network.LossRate = 1;
        world.Step();
        world.Network.LossRate = 0;
        world.Step(20); // 0.4 s: well before the resend

        Assert.True(memberBall.PV!.IsSteeredHere, "the room has told the member already");
        var gap = Vector3.Distance(hostBall.transform.position, memberBall.transform.position);
        Assert.True(gap < 0.5f, $"the member's ball is {gap:F2} m from the host's");
        Assert.Equal(2, memberBall.HitCount);
    }

    /// <summary>
    /// A member's copy knocked where no blend can bring it back from, near the host's ball at rest:
    /// under the turf, beyond a board.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2.6f, 0f)]
    [InlineData(-17f, -25f, 0f, 5f)]
    public void A_copy_stuck_where_the_blend_cannot_reach_comes_back_to_the_stream(float hostX, float x, float y, float z)
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = 5; // 80 ms each way
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        var rest = new Vector3(hostX, 0f, z);
        hostBall.transform.position = rest;
        hostBall.body!.position = rest;
        world.Step(30);
        var at = new Vector3(x, y, z);
        memberBall.transform.position = at;
        memberBall.body!.position = at;
        world.Step(60);
        var gap = Vector3.Distance(hostBall.transform.position, memberBall.transform.position);
        output.WriteLine($"from {at}: {gap:F2} m from the host's after a second");
        Assert.True(gap < 0.5f, $"the member's ball is {gap:F2} m from the host's, at {memberBall.transform.position}");
    }

    [Fact]
    public void A_late_hit_into_a_board_is_not_placed_beyond_it()
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = 3; // 50 ms each way: by the time the hit comes its straight line has crossed the board
        world.Step(30);
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        var near = new Vector3(-18.5f, 0f, 0f);
        foreach (var b in new[] { hostBall, memberBall })
        {
            b.transform.position = near;
            b.body!.position = near;
        }
        world.Step(20);
        hostBall.ThrowAt(-Vector3.UnitX);
        var widest = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            world.Step();
            widest = MathF.Max(widest, MathF.Abs(memberBall.transform.position.X));
        }
        var gap = Vector3.Distance(hostBall.transform.position, memberBall.transform.position);
        output.WriteLine($"the member's ball came {widest:F2} m out from the middle; {gap:F2} m from the host's at the end");
        // Pressed into the board's face a little at most, never through it.
        Assert.True(widest < FieldLayout.HalfWidth + FieldLayout.BallRadius, $"the member's ball went {widest:F2} m out, past the board");
        Assert.True(gap < 0.5f, $"the member's ball is {gap:F2} m from the host's");
    }

    /// <summary>
    /// Two hits in one moment, each made before its hitter heard of the other: the later in the
    /// room's clock stands on both members, whichever order the room took them in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_hits_in_one_moment_the_later_one_stands_on_both_members(bool hostLater)
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = 5; // 80 ms each way: neither hears of the other's hit in time
        world.Step(30);
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        var (first, second) = hostLater ? (memberBall, hostBall) : (hostBall, memberBall);
        first.ThrowAt(Vector3.UnitX);
        world.Step(2);
        second.ThrowAt(Vector3.UnitZ);
        world.Step(45);
        var gap = Vector3.Distance(hostBall.transform.position, memberBall.transform.position);
        output.WriteLine($"host's ball {hostBall.transform.position}, member's {memberBall.transform.position}, owner {hostBall.PV!.OwnerActorNr}");
        Assert.True(gap < 0.5f, $"the copies are {gap:F2} m apart");
        // Sent along z by the later hit: the earlier one's push across is what it had before.
        Assert.True(hostBall.transform.position.Z > 3f * MathF.Abs(hostBall.transform.position.X), $"the ball went to {hostBall.transform.position}");
        Assert.True(second.PV!.IsSteeredHere, "the later hitter does not have the ball");
    }

    [Fact]
    public void An_earlier_hit_heard_from_the_stream_while_steering_is_shown_before_its_call_comes()
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = 5; // 80 ms each way
        world.Network.ResendTicks = 40;
        world.Step(30);
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        // The host's hit: its call is lost once, its stream is not.
        world.Network.LossRate = 1;
        hostBall.ThrowAt(Vector3.UnitX);
        world.Network.LossRate = 0;
        world.Step(5); // a packet of the host's, sent after its hit, is on its way before the room hears of the member's
        memberBall.ThrowAt(Vector3.UnitZ); // before it could hear of the host's: the member steers
        var frames = 0;
        while (memberBall.HitCount < 2 && frames < 60)
        {
            world.Step();
            frames++;
        }
        output.WriteLine($"the member showed the host's hit {(frames + 5) * NetWorld.FrameMs} ms after it");
        Assert.InRange((frames + 5) * NetWorld.FrameMs, 0, 300);
    }

    /// <summary>
    /// Two of the host's riders hit in one frame, a millisecond apart in the room's clock, and the calls
    /// wait for a resend: the member's stream shows the later one, and the earlier with it, not when
    /// its call comes. The stream goes out every third frame: the hits may come in the frame of a packet or between two.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Two_hits_in_one_frame_are_both_shown_from_the_stream_that_carries_the_later(int phase)
    {
        match.Start();
        var world = match.World;
        world.Network.DelayTicks = 3;
        world.Network.ResendTicks = 30;
        world.Step(30 + phase);
        var hostBall = BallOf(match.Host)!;
        var memberBall = BallOf(match.Members[0])!;
        world.Network.LossRate = 1;
        hostBall.gameObject.AddComponent<ThrowInUpdate>().Then = () => world.Service.Clock.Advance(1);
        world.Step();
        world.Network.LossRate = 0;
        Assert.Equal(2, hostBall.HitCount);
        var shown = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            var before = memberBall.HitCount;
            world.Step();
            for (var k = before; k < memberBall.HitCount; k++) shown.Add(frame);
        }
        output.WriteLine($"the member showed the hits {string.Join(", ", shown.Select(f => $"{f * NetWorld.FrameMs} ms"))} after them");
        Assert.Equal(2, shown.Count);
        Assert.True(shown[1] - shown[0] <= 1, $"the earlier hit came {(shown[1] - shown[0]) * NetWorld.FrameMs} ms after the later");
        Assert.InRange(shown[1] * NetWorld.FrameMs, 0, 250);
        Assert.Equal(2, match.Members[0].Log.Count("Force has been applied on ball."));
    }

    /// <summary>Throws its ball along the ground's length once, in the frame's Update.</summary>
    private sealed class ThrowInUpdate : MonoBehaviour
    {
        private bool thrown;

        /// <summary>When set, run after the throw, then the ball is thrown again, a little across.</summary>
        public Action? Then { get; set; }

        public override void Update()
        {
            if (thrown) return;
            thrown = true;
            var ball = GetComponent<Polo.Game.Match.Ball>()!;
            ball.ThrowAt(Vector3.UnitZ);
            if (Then is null) return;
            Then();
            ball.ThrowAt(Vector3.Normalize(new Vector3(0.3f, 0f, 1f)));
        }
    }
}
