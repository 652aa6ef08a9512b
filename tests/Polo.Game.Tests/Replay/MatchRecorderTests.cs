using System.Numerics;
using Polo.Engine;
using Polo.Engine.Replay;
using Polo.Game.Match;
using Polo.Game.Profile;
using Polo.Game.Replay;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Replay;

public sealed class MatchRecorderTests : IDisposable
{
    private readonly MatchWorld match = new();
    private readonly string folder = Directory.CreateTempSubdirectory("polo-recordings-").FullName;

    public void Dispose()
    {
        match.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    // the settings switch, a file named on the command line, whether a recording is written
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)]
    public void A_member_records_the_ball_as_it_drew_it_with_the_score_it_saw(int switchOn, bool named, bool written)
    {
        match.Start(riders: true);
        var member = match.Members[0];
        member.Prefs.SetInt(PrefKeys.RecordMatches, switchOn);
        var recorder = MatchRecorder.Begin(member, named ? Path.Combine(folder, "named.poloreplay") : null, Path.Combine(folder, MatchRecorder.FolderName));
        match.World.Until(() => BallOf(member) is not null && Gm(member)!.player.IsAlive(), maxFrames: 600);
        var drawn = new List<(double Time, Vector3 At)>();
        for (var f = 0; f < 400; f++)
        {
            if (f == 200) Gm(match.Host)!.IncreaseRivalGoal();
            match.World.Step();
            if (BallOf(member)?.transform.Find(Ball.LookName) is { } look) drawn.Add((member.Time.UnscaledTime, look.position));
        }
        Gm(member)!.Leave();
        match.World.Until(() => member.Scenes.ActiveSceneIndex != Polo.Game.Net.SceneIndices.Match, maxFrames: 600);
        if (!written)
        {
            Assert.Null(recorder.LastFile);
            Assert.Empty(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories));
            return;
        }

        using var file = File.OpenRead(recorder.LastFile!);
        var (history, problem) = RecordingReader.Read(file);
        Assert.True(problem is null, problem);
        // The first ball drawn is the live one; a goal replay's stand-in comes later, and the live one is hidden while it plays.
        var ball = Enumerable.Range(0, history!.Tracks.Count).First(i => history.Tracks[i].Look.Name == Ball.LookName);
        var compared = 0;
        for (var f = 0; f < history.FrameCount; f++)
        {
            var time = history.TimeOf(f);
            if (drawn.FindIndex(d => d.Time == time) is var i and >= 0 && history.PoseAt(ball, time).Shown)
            {
                Assert.True(Vector3.Distance(drawn[i].At, history.PoseAt(ball, time).Position) < 1e-4f, $"frame {f}");
                compared++;
            }
        }
        Assert.True(compared > 100, $"{compared} frames compared");
        var last = history.FrameCount - 1;
        Assert.Equal((0f, 1f, 2f), (history.Value(last, history.ValueIndex(MatchRecorder.Team1Goals)), history.Value(last, history.ValueIndex(MatchRecorder.Team2Goals)), history.Value(last, history.ValueIndex(MatchRecorder.Team))));
    }

    [Fact]
    public void A_spectator_records_the_match_it_watches()
    {
        match.Start(riders: true);
        match.World.Step(60);
        var fan = MakeDevice(match.World, "fan", seed: 9);
        var recorder = MatchRecorder.Begin(fan, Path.Combine(folder, "watched.poloreplay"), folder);
        match.World.Until(() => NetWorld.Net(fan).InLobby);
        NetWorld.Net(fan).Spectate("R");
        match.World.Until(() => fan.Scenes.ActiveSceneIndex == GameContent.MatchSceneIndex && BallOf(fan) is not null, maxFrames: 600);
        Gm(match.Host)!.IncreasePlayerGoal();
        match.World.Step(200);
        Assert.True(NetWorld.Net(fan).IsSpectating);
        fan.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);

        using var file = File.OpenRead(recorder.LastFile!);
        var (history, problem) = RecordingReader.Read(file);
        Assert.True(problem is null, problem);
        Assert.True(history!.EndTime - history.StartTime > 3, $"{history.EndTime - history.StartTime:F1} s recorded");
        Assert.Equal((1f, 0f), (history.Value(history.FrameCount - 1, history.ValueIndex(MatchRecorder.Team1Goals)), history.Value(history.FrameCount - 1, history.ValueIndex(MatchRecorder.Team))));
    }
}
