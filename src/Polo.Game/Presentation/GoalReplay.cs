using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Rendering;
using Polo.Engine.Replay;
using Polo.Game.Match;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// After a goal, the seconds before it again, from a camera that follows the ball: built from what
/// this member drew (the ball, the riders and their mallets), so it costs no traffic. It is a
/// view, not a pause: the match, its clock and the reset go on underneath, the live riders are only
/// hidden while their stand-ins play; any key or click ends it early. Only a drawn game keeps the
/// frames: nobody watches a headless one.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Marks + 10)]
public sealed class GoalReplay : MonoBehaviour
{
    public const string Title = "REPLAY";
    public const string SkipHint = "Any key or click to skip";

    public MatchFocus? focus;
    public GoalBanner? banner;

    /// <summary>Shown while the replay plays: its title and hint.</summary>
    public GameObject? overlay;

    /// <summary>The marks that follow the live match (tags, the ball's arrow, the map): hidden while the past plays.</summary>
    public List<GameObject> hideWhileShowing = [];

    /// <summary>Disabled until a replay plays; it draws over the rider's camera then.</summary>
    public Camera? view;

    /// <summary>How much of the past is kept, from now back.</summary>
    public float keepSeconds = 8f;

    /// <summary>The replay runs from this long before the goal to a moment after it.</summary>
    public float beforeGoalSeconds = 5.5f;
    public float afterGoalSeconds = 0.6f;

    /// <summary>The banner has the screen first.</summary>
    public float startDelaySeconds = 1.2f;

    /// <summary>Less of the past than this is not worth showing (a goal straight after the last replay).</summary>
    public float shortestSeconds = 1.5f;

    /// <summary>Where the camera rides: behind the ball's way, above it; and how stiffly it follows.</summary>
    public float cameraBack = 10f;
    public float cameraHeight = 5f;
    public float cameraSharpness = 3f;

    private readonly List<GameObject> roots = [];
    private readonly List<MeshRenderer> hidden = [];
    private readonly List<GameObject> marksHidden = [];
    private RiderRoster roster = null!;
    private InputState input = null!;
    private DrawnHistory history = null!;
    private DrawnCapture capture = null!;
    private DrawnPlayback? playback;
    private GameObject? stage;
    private int goalsSeen;
    private double? goalAt;
    private int ballTrack = -1;
    private Vector3 cameraAt;
    private BallChase chase = null!;

    public bool Showing => playback is not null;

    /// <summary>The replay now playing, for a test to follow; null between replays.</summary>
    public DrawnPlayback? Playback => playback;

    public override void Awake()
    {
        roster = Device.Require<RiderRoster>(this);
        input = Device.Input;
        Restart();
    }

    /// <summary>
    /// Ended before the marks place themselves, so they come back on this frame's picture, not
    /// last one's; and at the match's end, whose result has the screen.
    /// </summary>
    public override void Update()
    {
        if (playback is not null && (input.AnyKeyDown || input.PointerDown || playback.Finished || MatchOver)) End();
    }

    private bool MatchOver => focus?.match is { IsRunning: false };

    public override void LateUpdate()
    {
        if (!Device.IsDrawn) return;
        var now = Device.Time.UnscaledTime;
        if (banner is { GoalsShown: var goals } && goals != goalsSeen)
        {
            goalsSeen = goals;
            // A goal while the last one replays is left to the game itself.
            if (playback is null) goalAt = now;
        }
        if (playback is null)
        {
            Capture(now);
            if (goalAt is { } at && now - at >= startDelaySeconds)
            {
                goalAt = null;
                if (!MatchOver) Begin(at);
            }
            return;
        }
        playback.Advance(Device.Time.UnscaledDeltaTime);
        playback.Show();
        PlaceCamera(Device.Time.UnscaledDeltaTime, snap: false);
    }

    public override void OnDestroy()
    {
        if (playback is not null) End();
    }

    private void Capture(double now)
    {
        roots.Clear();
        if (focus?.Ball is { } ball) roots.Add(ball.transform.root.gameObject);
        foreach (var rider in roster.Riders)
        {
            if (rider.IsAlive()) roots.Add(rider.transform.root.gameObject);
        }
        capture.Capture(roots, now, [], null);
        history.Forget(now - keepSeconds);
    }

    private void Begin(double at)
    {
        var from = at - beforeGoalSeconds;
        if (history.FrameCount < 2 || Math.Min(history.EndTime, at + afterGoalSeconds) - Math.Max(history.StartTime, from) < shortestSeconds) return;
        stage = new GameObject(Device, "GoalReplayStage");
        playback = new DrawnPlayback(history, stage.transform, from, at + afterGoalSeconds);
        // The ball's own sphere, not its shadow on the turf.
        ballTrack = focus?.Ball?.transform.Find(Ball.LookName)?.gameObject.GetComponent<MeshRenderer>() is { } ballLook ? capture.TrackOf(ballLook) : -1;
        for (var id = 0; id < capture.TrackCount; id++)
        {
            if (capture.RendererOf(id) is { IsDestroyed: false, enabled: true } live)
            {
                live.enabled = false;
                hidden.Add(live);
            }
        }
        foreach (var mark in hideWhileShowing)
        {
            if (!mark.activeSelf) continue;
            mark.SetActive(false);
            marksHidden.Add(mark);
        }
        overlay?.SetActive(true);
        playback.Show();
        PlaceCamera(0f, snap: true);
        if (view is not null) view.enabled = true;
    }

    private void End()
    {
        foreach (var live in hidden)
        {
            if (!live.IsDestroyed) live.enabled = true;
        }
        hidden.Clear();
        foreach (var mark in marksHidden)
        {
            if (mark.IsAlive()) mark.SetActive(true);
        }
        marksHidden.Clear();
        overlay?.SetActive(false);
        if (view.IsAlive()) view!.enabled = false;
        if (stage.IsAlive()) Destroy(stage!);
        stage = null;
        playback = null;
        // The frames the replay covered drew nothing live: start the past again from here.
        Restart();
    }

    private void Restart()
    {
        history = new DrawnHistory([]);
        capture = new DrawnCapture(history);
    }

    /// <summary>Behind the ball along its way, above it; looking at it.</summary>
    private void PlaceCamera(float dt, bool snap)
    {
        if (view is null || playback is null || ballTrack < 0) return;
        var ball = playback.PoseOf(ballTrack);
        if (!ball.Shown) return;
        if (snap) chase = new BallChase(cameraBack, cameraHeight);
        var wanted = chase.Wanted(playback, ballTrack, ball.Position);
        cameraAt = snap ? wanted : Vector3.Lerp(cameraAt, wanted, 1f - MathF.Exp(-cameraSharpness * dt));
        view.transform.position = cameraAt;
        view.transform.LookAt(ball.Position + Vector3.UnitY * 0.5f);
    }
}
