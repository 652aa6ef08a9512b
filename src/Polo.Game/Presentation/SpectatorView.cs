using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// A spectator's match: the scene's camera follows the ball or any rider (Tab for the next one),
/// the player's controls are hidden, and Escape leaves. A member's match is untouched.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Camera)]
public sealed class SpectatorView : MonoBehaviour
{
    public const Key NextKey = Key.Tab;
    public const Key LeaveKey = Key.Escape;
    public const string BallName = "the ball";
    public const string HelpText = "Tab: next   Esc: leave";

    public MatchFocus? focus;
    public GameplayManager? match;

    /// <summary>The player's own controls and marks, which mean nothing to a spectator.</summary>
    public GameObject?[] hidden = [];

    /// <summary>Scripts that read the keys a spectator uses for itself (the pause box, the score table).</summary>
    public Behaviour?[] quiet = [];

    public GameObject? captionPanel;
    public Text? caption;

    /// <summary>Where the camera rides against what it follows: behind and above, looking down the field.</summary>
    public Vector3 ballOffset = new(0f, 9f, -16f);
    public float riderDistance = 11f;
    public float riderHeight = 6f;

    /// <summary>How fast the camera closes on where it should be, per second.</summary>
    public float follow = 4f;

    private LumoNetwork network = null!;
    private InputState input = null!;
    private EventSystem events = null!;
    private bool started;

    /// <summary>-1: the ball; otherwise the index of the rider in the roster.</summary>
    public int Target { get; private set; } = -1;

    public override void Awake()
    {
        network = Device.Require<LumoNetwork>(this);
        input = Device.Input;
        events = Device.EventSystem;
    }

    public bool Spectating => network.IsSpectating;

    public override void Update()
    {
        if (!Spectating) return;
        if (!started) Begin();
        if (events.KeysTakenByText) return;
        if (input.GetKeyDown(NextKey)) Next();
        if (input.GetKeyDown(LeaveKey)) match?.Leave();
    }

    private void Begin()
    {
        started = true;
        foreach (var go in hidden) go?.SetActive(false);
        foreach (var b in quiet)
        {
            if (b is not null) b.enabled = false;
        }
        captionPanel?.SetActive(true);
        ShowCaption();
    }

    /// <summary>The next thing to follow: the ball, then each rider in turn, then the ball again.</summary>
    public void Next()
    {
        var riders = focus?.Riders.Count ?? 0;
        Target = Target + 1 >= riders ? -1 : Target + 1;
        ShowCaption();
    }

    private RiderBadge? FollowedRider => focus is not null && Target >= 0 && Target < focus.Riders.Count ? focus.Riders[Target] : null;

    private void ShowCaption()
    {
        if (caption is null) return;
        var rider = FollowedRider;
        var name = rider is null ? BallName
            : rider.RiddenByComputer ? $"{RiderTags.ComputerMark} ({(rider.team == 1 ? GameplayManager.Team1Name : GameplayManager.Team2Name)})"
            : RiderTags.Shorten(rider.Nickname);
        caption.text = $"Watching {name}    {HelpText}";
    }

    public override void LateUpdate()
    {
        if (!Spectating || focus?.overviewCamera is not { } camera) return;
        // A rider that left the roster hands the camera back to the ball.
        if (Target >= focus.Riders.Count) { Target = -1; ShowCaption(); }
        Vector3 at, want;
        if (FollowedRider is { } rider)
        {
            at = rider.transform.position + new Vector3(0f, 1.5f, 0f);
            var back = -rider.transform.forward;
            back.Y = 0f;
            back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : -Vector3.UnitZ;
            want = at + back * riderDistance + new Vector3(0f, riderHeight, 0f);
        }
        else if (focus.Ball is { } ball)
        {
            at = ball.transform.position;
            want = at + ballOffset;
        }
        else return;
        var t = 1f - MathF.Exp(-follow * Device.Time.UnscaledDeltaTime);
        var from = camera.transform.position;
        var moved = float.IsFinite(from.X) ? Vector3.Lerp(from, want, t) : want;
        camera.transform.position = moved;
        camera.transform.LookAt(at);
    }
}
