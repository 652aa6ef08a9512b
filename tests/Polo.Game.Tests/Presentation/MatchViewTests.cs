using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Game.Presentation;
using Polo.Game.Riders;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using Xunit.Abstractions;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Presentation;

public sealed class MatchViewTests(ITestOutputHelper output) : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Through_a_whole_autoplay_match_the_ball_is_in_the_riders_view_or_its_arrow_points_to_it_every_second()
    {
        var d = MakeDevice(world, "auto");
        var director = AutoplayDirector.Begin(d, AutoplayDirector.Road.Practice, practiceMinutes: 1);
        var (samples, inView, arrows, hidden, replayed) = (0, 0, 0, 0, 0);
        var nextSample = 0.0;
        for (var frame = 0; frame < 70 * 60 && director.Summary is null; frame++)
        {
            world.Step();
            if (d.FindObjectOfType<MatchFocus>() is not { LocalRider: { } rider } focus || Gm(d) is not { isPlaying: true }) continue;
            if (d.Time.Time < nextSample) continue;
            nextSample = Math.Floor(d.Time.Time) + 1;
            // A goal replay has the screen, and the live marks are put away while it plays.
            if (d.FindObjectOfType<GoalReplay>() is { Showing: true })
            {
                replayed++;
                continue;
            }
            samples++;
            var camera = focus.View!;
            Assert.Same(rider, camera.transform.root.gameObject);
            // Where the ball is to be found: itself, or after a goal the spot it comes back to.
            var ball = BallSpot.Of(focus.Ball!);
            var pointer = d.FindObjectOfType<BallPointer>()!;
            // The rider's own camera always has its rider in the picture.
            Assert.True(Camera.InView(camera.WorldToViewportPoint(rider.transform.position, focus.Aspect)), $"rider out of view at {d.Time.Time:0.0} s");
            // The scoreboard marks this member's side.
            var board = d.FindObjectOfType<OwnTeamMark>()!;
            Assert.Equal((focus.LocalTeam == 1, focus.LocalTeam == 2), (board.teamOneMark!.activeSelf, board.teamTwoMark!.activeSelf));
            if (Camera.InView(camera.WorldToViewportPoint(ball, focus.Aspect)))
            {
                inView++;
                Assert.False(pointer.arrow!.gameObject.activeSelf, $"arrow shown for a ball in view at {d.Time.Time:0.0} s");
                if (pointer.Hidden)
                {
                    hidden++;
                    Assert.True(pointer.overheadMark!.gameObject.activeSelf, $"a ball behind a rider without its mark at {d.Time.Time:0.0} s");
                }
                continue;
            }
            arrows++;
            Assert.True(pointer.arrow!.gameObject.activeSelf, $"ball out of view and no arrow at {d.Time.Time:0.0} s");
            // The arrow's way, against the ball's place around the camera worked out here afresh.
            var to = ball - camera.transform.position;
            var side = Vector3.Dot(to, camera.transform.right);
            var ahead = Vector3.Dot(to, camera.transform.forward);
            var rise = Vector3.Dot(to, camera.transform.up);
            var at = $"arrow {pointer.Direction} for a ball {side:0.0} m right, {ahead:0.0} m ahead, {rise:0.0} m up of the camera";
            if (ahead > 0) Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(side, rise)), pointer.Direction) > 0.95f, at);
            else
            {
                // Behind: the arrow points down the screen, and to the side the ball is on.
                Assert.True(pointer.Direction.Y < 0f, at);
                if (MathF.Abs(side) > 1f) Assert.Equal(MathF.Sign(side), MathF.Sign(pointer.Direction.X));
            }
        }

        Assert.True(director.Succeeded, director.Summary);
        Assert.InRange(samples + replayed, 55, 62);
        output.WriteLine($"{samples} samples: ball in view {inView} (behind a rider, marked: {hidden}), edge arrow {arrows}; {replayed} s of goal replays");
    }
}
