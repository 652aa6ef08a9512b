using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Rendering;
using Polo.Engine.Replay;
using Polo.Game.Match;
using Polo.Game.Replay;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Replay;

public sealed class ReplayViewerTests : IDisposable
{
    private readonly Device device = new(new DeviceOptions { Name = "viewer" });

    public void Dispose() => device.Dispose();

    /// <summary>Twenty seconds of a ball rolling along x at a metre a second, a goal at ten.</summary>
    private static DrawnHistory Recording()
    {
        var history = new DrawnHistory(MatchRecorder.ValueNames);
        var ball = history.AddLook(new DrawnLook(Ball.LookName, Mesh.Create(PrimitiveType.Sphere), [new Material(Color.White)], true));
        for (var f = 0; f <= 200; f++)
        {
            var t = f / 10.0;
            history.BeginFrame(t, [60f - (float)t, 0f, t >= 10 ? 1f : 0f, f / 20, 2f], null);
            history.Put(ball, new DrawnPose(new Vector3((float)t, 0, 0), Quaternion.Identity, Vector3.One, true, Color.White));
        }
        return history;
    }

    private ReplayViewer Open(bool drawn)
    {
        if (drawn) device.Renderer = _ => { };
        device.SetService(Recording());
        ReplayScene.Register(device);
        device.Scenes.LoadSceneNow(ReplayScene.Index);
        device.Step(0.02f);
        return device.FindObjectOfType<ReplayViewer>()!;
    }

    [Theory]
    // keys pressed one a frame (after a first frame of 0.02 s), then: paused, speed, seconds played
    [InlineData(new[] { Key.Space }, true, 1f, 0.02)]
    [InlineData(new[] { Key.Space, Key.Space }, false, 1f, 0.04)]
    [InlineData(new[] { Key.Up, Key.Up, Key.Up }, false, 4f, 0.22)]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down }, false, 0.25f, 0.04)]
    [InlineData(new[] { Key.Space, Key.Right, Key.Right }, true, 1f, 10.02)]
    [InlineData(new[] { Key.Space, Key.Right, Key.Left }, true, 1f, 0.02)]
    [InlineData(new[] { Key.Space, Key.Right, Key.R }, true, 1f, 0)]
    // At the end, play starts again from the beginning.
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right, Key.Space }, false, 1f, 0.02)]
    public void Keys_pause_change_the_speed_and_jump(Key[] keys, bool paused, float speed, double played)
    {
        var viewer = Open(drawn: true);
        var input = new ScriptedInput();
        foreach (var k in keys) input.TapKey(k).NextFrame();
        device.Input.Source = input;
        for (var i = 0; i < keys.Length; i++) device.Step(0.02f);
        var playback = viewer.Playback!;
        Assert.Equal((paused, speed), (playback.Paused, playback.Speed));
        Assert.InRange(playback.Position - playback.Start, played - 0.005, played + 0.005);
        // The ball is where it was recorded at that moment, and the score as it stood.
        Assert.Equal((float)playback.Position, device.Find("ReplayStage")!.transform.Find(Ball.LookName)!.position.X, 3);
        Assert.Equal(playback.Position >= 10 ? "Chitral  0 - 1  Gilgit" : "Chitral  0 - 0  Gilgit", viewer.scoreText!.text);
    }

    [Fact]
    public void The_seek_slider_moves_the_replay_and_follows_it()
    {
        var viewer = Open(drawn: true);
        viewer.seek!.value = 0.75f;
        device.Step(0.02f);
        Assert.InRange(viewer.Playback!.Position, 15.0, 15.05);
        Assert.Equal("0:15 / 0:20", viewer.timeText!.text);
        Assert.InRange(viewer.seek.value, 0.75f, 0.76f);
    }

    [Fact]
    public void Without_a_window_it_plays_to_the_end_and_says_what_it_saw()
    {
        var viewer = Open(drawn: false);
        for (var i = 0; i < 2000 && viewer.Summary is null; i++) device.Step(1f / 60f);
        Assert.Equal("""{"replay":"done","team":2,"team1Goals":0,"team2Goals":1,"hits":10,"frames":201,"seconds":20}""", viewer.Summary);
        Assert.True(device.QuitRequested);
    }
}
