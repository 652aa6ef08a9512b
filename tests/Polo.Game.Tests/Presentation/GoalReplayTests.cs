using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Rendering;
using Polo.Game.Match;
using Polo.Game.Presentation;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Presentation;

public sealed class GoalReplayTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    private static GoalReplay Replay(Device d) => d.FindObjectOfType<GoalReplay>()!;

    /// <summary>Where the member drew its ball after each frame, by the frame's time.</summary>
    private readonly List<(double Time, Vector3 At)> drawn = [];

    private void Step(Device member, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            match.World.Step();
            if (BallOf(member)?.transform.Find(Ball.LookName) is { } look && !Replay(member).Showing) drawn.Add((member.Time.UnscaledTime, look.position));
        }
    }

    private Vector3 DrawnAt(double time)
    {
        var i = drawn.FindLastIndex(s => s.Time <= time);
        if (i < 0 || i == drawn.Count - 1) return drawn[Math.Max(i, 0)].At;
        var (a, b) = (drawn[i], drawn[i + 1]);
        return Vector3.Lerp(a.At, b.At, (float)((time - a.Time) / (b.Time - a.Time)));
    }

    private Device StartWithRiders()
    {
        match.Start(riders: true);
        var member = match.Members[0];
        match.World.Until(() => BallOf(member) is not null && member.Require<RiderRoster>("a test").Riders.Count >= 2 && Gm(member)!.player.IsAlive(), maxFrames: 600);
        return member;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_each_goal_a_member_replays_the_ball_where_it_drew_it_while_the_match_clock_runs_on(bool host)
    {
        var member = StartWithRiders();
        if (host) member = match.Host;
        Step(member, 420);
        for (var goal = 1; goal <= 2; goal++)
        {
            Gm(match.Host)!.IncreasePlayerGoal();
            var replay = Replay(member);
            for (var i = 0; i < 200 && !replay.Showing; i++) Step(member, 1);
            Assert.True(replay.Showing, $"goal {goal}");
            var playback = replay.Playback!;
            Assert.True(playback.End - playback.Start > 5.5, $"{playback.End - playback.Start:F2} s of goal {goal}'s past");

            var ghost = member.Find("GoalReplayStage")!.transform.Find(Ball.LookName)!;
            var clockBefore = Gm(member)!.time;
            var liveBall = BallOf(member)!.transform.Find(Ball.LookName)!.gameObject.GetComponent<MeshRenderer>()!;
            var compared = 0;
            while (replay.Showing)
            {
                var at = playback.Position;
                Assert.True(ghost.gameObject.activeInHierarchy, $"goal {goal}: no ball at {at:F3}");
                Assert.True(Vector3.Distance(DrawnAt(at), ghost.position) < 1e-3f, $"goal {goal} at {at:F3}: drawn {DrawnAt(at)}, replayed {ghost.position}");
                Assert.False(liveBall.enabled);
                // The camera looks at the replayed ball itself (a little over its middle), not at its shadow.
                var eye = member.Find("GoalReplayCamera")!.transform;
                var toBall = Vector3.Normalize(ghost.position + Vector3.UnitY * 0.5f - eye.position);
                Assert.True(Vector3.Dot(toBall, eye.forward) > 0.99995f, $"at {at:F3} the camera looks {eye.forward}, the ball is {toBall}");
                compared++;
                Step(member, 1);
            }
            Assert.True(compared > 300, $"{compared} frames of replay");
            // A view, not a pause: the host's clock ran on underneath, and the live ball is drawn again.
            Assert.True(Gm(member)!.time < clockBefore - 5f, $"clock {clockBefore} then {Gm(member)!.time}");
            Assert.True(liveBall.enabled);
            Assert.False(member.Find("GoalReplayCamera")!.GetComponent<Camera>()!.enabled);
            Step(member, 300);
        }
    }

    public enum Ending { Key, Click, FullTime }

    [Theory]
    [InlineData(Ending.Key)]
    [InlineData(Ending.Click)]
    // The result has the screen at full time.
    [InlineData(Ending.FullTime)]
    public void A_key_a_click_or_full_time_ends_the_replay_and_gives_the_live_match_back(Ending ending)
    {
        var member = StartWithRiders();
        Step(member, 300);
        Gm(match.Host)!.IncreaseRivalGoal();
        var replay = Replay(member);
        for (var i = 0; i < 200 && !replay.Showing; i++) Step(member, 1);
        Assert.True(replay.Showing);
        var hiddenMarks = replay.hideWhileShowing.Where(m => !m.activeSelf).ToList();
        Assert.NotEmpty(hiddenMarks);
        Step(member, 30);
        var input = new ScriptedInput();
        if (ending == Ending.Click) member.Input.Source = input.Click(new Vector2(10, 10));
        else if (ending == Ending.Key) member.Input.Source = input.TapKey(Key.Space).NextFrame();
        else Gm(match.Host)!.time = 0.01f;
        Step(member, ending == Ending.FullTime ? 10 : 2);
        Assert.False(replay.Showing);
        Assert.Null(member.Find("GoalReplayStage"));
        Assert.All(hiddenMarks, m => Assert.True(m.activeSelf));
        Assert.All(member.FindObjectsOfType<MeshRenderer>(), r => Assert.True(r.enabled, r.name));
    }

    [Fact]
    public void A_goal_in_the_last_second_is_not_replayed_over_the_result()
    {
        var member = StartWithRiders();
        Step(member, 300);
        Gm(match.Host)!.time = 0.5f;
        Gm(match.Host)!.IncreasePlayerGoal();
        var replay = Replay(member);
        for (var i = 0; i < 200; i++)
        {
            Step(member, 1);
            Assert.False(replay.Showing);
        }
        Assert.Equal(1, member.FindObjectOfType<GoalBanner>()!.GoalsShown);
    }
}
