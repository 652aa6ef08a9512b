using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Rendering;
using Polo.Engine.Replay;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Presentation;

namespace Polo.Game.Replay;

/// <summary>
/// Plays a recorded match: the drawn meshes as they were, the camera they were seen through (or
/// one that follows the ball), the clock and the score. Space pauses, Left and Right jump five
/// seconds, Up and Down change the speed from a quarter to four times, R starts again, C changes
/// the camera, Escape quits; the bar's buttons and slider do the same. With no window it plays to
/// the end at its fastest and says what it saw in one line, as an autoplayed match does.
/// </summary>
public sealed class ReplayViewer : MonoBehaviour
{
    public const float JumpSeconds = 5f;
    public static IReadOnlyList<float> Speeds { get; } = [0.25f, 0.5f, 1f, 2f, 4f];

    public DrawnHistory? history;
    public Transform? stage;
    public Camera? view;
    public Text? scoreText;
    public Text? clockText;
    public Text? timeText;
    public Text? speedText;
    public Text? pauseCaption;
    public Text? cameraCaption;
    public Slider? seek;

    /// <summary>Where the ball camera rides: behind the ball's way, high enough to see it over the horses.</summary>
    public float cameraBack = 11f;
    public float cameraHeight = 9f;

    private InputState input = null!;
    private DrawnPlayback? playback;
    private int speedIndex = 2;
    private bool followBall;
    private int[] ballTracks = [];
    private int clock = -1, team1 = -1, team2 = -1, hits = -1, team = -1;
    private BallChase chase = null!;

    /// <summary>The one-line summary once a headless run has played to the end; null before.</summary>
    public string? Summary { get; private set; }

    public DrawnPlayback? Playback => playback;

    public override void Awake() => input = Device.Input;

    public override void Start()
    {
        if (history is null || stage is null) return;
        playback = new DrawnPlayback(history, stage);
        chase = new BallChase(cameraBack, cameraHeight);
        clock = history.ValueIndex(MatchRecorder.Clock);
        team1 = history.ValueIndex(MatchRecorder.Team1Goals);
        team2 = history.ValueIndex(MatchRecorder.Team2Goals);
        hits = history.ValueIndex(MatchRecorder.Hits);
        team = history.ValueIndex(MatchRecorder.Team);
        ballTracks = [.. Enumerable.Range(0, history.Tracks.Count).Where(i => history.Tracks[i].Look.Name == Ball.LookName)];
        if (!Device.IsDrawn) playback.Speed = DrawnPlayback.MaxSpeed;
        seek?.onValueChanged.AddListener(v => playback.Seek(playback.Start + v * (playback.End - playback.Start)));
        playback.Show();
    }

    public override void Update()
    {
        if (playback is null) return;
        if (!Device.IsDrawn)
        {
            playback.Advance(Device.Time.UnscaledDeltaTime);
            playback.Show();
            if (playback.Finished) Finish();
            return;
        }
        if (input.GetKeyDown(Key.Space)) TogglePause();
        if (input.GetKeyDown(Key.Left)) Back();
        if (input.GetKeyDown(Key.Right)) Forward();
        if (input.GetKeyDown(Key.Up)) Faster();
        if (input.GetKeyDown(Key.Down)) Slower();
        if (input.GetKeyDown(Key.R)) Restart();
        if (input.GetKeyDown(Key.C)) ToggleCamera();
        if (input.GetKeyDown(Key.Escape)) Device.Quit();
        playback.Advance(Device.Time.UnscaledDeltaTime);
        playback.Show();
        PlaceCamera();
        ShowBar();
    }

    public void TogglePause()
    {
        if (playback is null) return;
        // At the end, play means from the start again.
        if (playback.Finished)
        {
            playback.Seek(playback.Start);
            playback.Paused = false;
            return;
        }
        playback.Paused = !playback.Paused;
    }

    public void Back() => playback?.Seek(playback.Position - JumpSeconds);
    public void Forward() => playback?.Seek(playback.Position + JumpSeconds);
    public void Restart() => playback?.Seek(playback.Start);
    public void Faster() => SetSpeed(speedIndex + 1);
    public void Slower() => SetSpeed(speedIndex - 1);
    public void ToggleCamera() => followBall = !followBall;

    private void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Count - 1);
        if (playback is not null) playback.Speed = Speeds[speedIndex];
    }

    private int Value(int index) => index >= 0 && playback is not null ? (int)MathF.Round(playback.Value(index)) : 0;

    private void Finish()
    {
        Summary = JsonSerializer.Serialize(new
        {
            replay = "done",
            team = Value(team),
            team1Goals = Value(team1),
            team2Goals = Value(team2),
            hits = Value(hits),
            frames = history!.FrameCount,
            seconds = Math.Round(history.EndTime - history.StartTime, 2),
        });
        Device.Quit();
    }

    private void PlaceCamera()
    {
        if (view is null || playback is null) return;
        if (followBall && ShownBall() is { } ballTrack)
        {
            var ball = playback.PoseOf(ballTrack);
            view.transform.position = chase.Wanted(playback, ballTrack, ball.Position);
            view.transform.LookAt(ball.Position);
            return;
        }
        if (playback.View is { } seen)
        {
            view.transform.SetPositionAndRotation(seen.Position, seen.Rotation);
            view.fieldOfView = seen.FieldOfView;
        }
    }

    private void ShowBar()
    {
        if (playback is null) return;
        var c = CultureInfo.InvariantCulture;
        if (scoreText is not null) scoreText.text = string.Create(c, $"{GameplayManager.Team1Name}  {Value(team1)} - {Value(team2)}  {GameplayManager.Team2Name}");
        if (clockText is not null) clockText.text = Minutes(Value(clock));
        if (timeText is not null) timeText.text = Minutes(playback.Position - playback.Start) + " / " + Minutes(playback.End - playback.Start);
        if (speedText is not null) speedText.text = string.Create(c, $"{playback.Speed:0.##}x");
        if (pauseCaption is not null) pauseCaption.text = playback.Paused || playback.Finished ? "Play" : "Pause";
        if (cameraCaption is not null) cameraCaption.text = followBall ? "Camera: ball" : "Camera: as seen";
        var span = playback.End - playback.Start;
        seek?.SetValueWithoutNotify(span > 0 ? (float)((playback.Position - playback.Start) / span) : 0f);
    }

    private static string Minutes(double seconds)
    {
        var s = (int)Math.Max(0, seconds);
        return $"{s / 60}:{s % 60:00}";
    }

    /// <summary>
    /// The ball drawn now, found by the name the ball's template gives its look: the live one, or
    /// a goal replay's stand-in while the recorded member watched one (the newest shown).
    /// </summary>
    private int? ShownBall()
    {
        for (var i = ballTracks.Length - 1; i >= 0; i--)
        {
            if (playback!.PoseOf(ballTracks[i]).Shown) return ballTracks[i];
        }
        return null;
    }
}
