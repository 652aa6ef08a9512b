using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Input;
using Polo.Engine.Physics;
using Polo.Engine.Prefs;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Net.Protocol;

namespace Polo.Game.Riders;

/// <summary>
/// The script on every rider, human or computer. Only the owner's copy steers and draws the aim
/// line; every copy plays the swing, since a swing arrives as a remote call to all.
/// </summary>
public partial class Player : MonoBehaviour
{
    /// <summary>The strike of the swing: the mallet head starts to count from here.</summary>
    public const float MalletColliderDelay = 0.55f;

    /// <summary>End of the swing: arm back, mallet head off, hit button usable again.</summary>
    public const float SwingSeconds = 1.5f;

    /// <summary>How fast a released stick lets the horse slow down (fraction per second).</summary>
    public const float IdleDecay = 5f;

    public const float AimLineWidth = 0.02f;
    public const float AimLineAlpha = 0.25f;
    public const string AimLineShader = "Sprites/Default";

    public const string VerticalParameter = "Vertical";
    public const string HorizontalParameter = "Horizontal";
    public const string HitParameter = "Hit";
    public const string SpeedParameter = "Speed";

    public GameObject? rider;
    public GameObject? mallet;
    public float maxMoveSpeed = 4f;
    public float maxTurnSpeed = 4f;
    public float maxLookSpeed = 3f;

    public Material? phong2, blinn2, lambert3, blinn3, phong1;
    public Material? mallet1Material, mallet2Material, mallet3Material, mallet4Material, mallet5Material;

    public Color c1 = Color.Yellow;
    public Color c2 = Color.Red;
    public int lengthOfLineRenderer = 2;

    public bool AI { get; set; }
    public int teamNumber;
    public Vector2 RunAxis { get; set; }
    public float moveSpeed;
    public float turnSpeed;
    public GameObject? ball;
    public Button? button_Hit;
    public Animator? horseAnimator;
    public Animator? riderAnimator;
    public LineRenderer? lineRenderer;
    public LumoView? PV { get; set; }

    private IPreferenceStore prefs = null!;
    private ComputerPlay computerPlay = null!;
    private Log log = null!;
    private FrameTime frame = null!;
    private InputState input = null!;
    private ControlBindings bindings = null!;
    private LumoNetwork network = null!;
    private HorseMotion? motion;

    public override void Awake()
    {
        computerPlay = Device.Require<ComputerPlay>(this);
        network = Device.Require<LumoNetwork>(this);
        prefs = Device.Prefs;
        log = Device.Log;
        frame = Device.Time;
        input = Device.Input;
        bindings = Device.Require<ControlBindings>(this);
        horseAnimator = GetComponent<Animator>();
        motion = GetComponent<HorseMotion>();
        lineRenderer = gameObject.AddComponent<LineRenderer>();
    }

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        // The match screen is built with the scene, before any rider is spawned into it.
        match = FindObjectOfType<GameplayManager>();
        riderAnimator = rider?.GetComponent<Animator>();
        SetUpAimLine();
        GetSelectedMallet();
    }

    private void SetUpAimLine()
    {
        if (lineRenderer is null) return;
        lineRenderer.material = new Material(AimLineShader);
        lineRenderer.widthMultiplier = AimLineWidth;
        lineRenderer.positionCount = lengthOfLineRenderer;
        var gradient = new Gradient();
        gradient.SetKeys(
            [new GradientColorKey(c1, 0f), new GradientColorKey(c2, 1f)],
            [new GradientAlphaKey(AimLineAlpha, 0f), new GradientAlphaKey(AimLineAlpha, 1f)]);
        lineRenderer.colorGradient = gradient;
        lineRenderer.useWorldSpace = true;
        lineRenderer.enabled = !AI && PV is { IsMine: true };
    }

    /// <summary>Dresses the mallet as the mallet this device has equipped, whoever rides it.</summary>
    public void GetSelectedMallet()
    {
        var look = mallet?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (look is null) return;
        Material?[]? slots;
        if (!prefs.HasKey(PrefKeys.Equip)) slots = [phong2, blinn2, lambert3, blinn3, phong1];
        else slots = prefs.GetInt(PrefKeys.Equip) switch
        {
            1 => [phong2, mallet1Material, lambert3, blinn3, mallet1Material],
            2 => [phong2, mallet2Material, lambert3, blinn3, mallet2Material],
            3 => [phong2, mallet3Material, lambert3, mallet3Material, mallet3Material],
            4 => [phong2, mallet4Material, lambert3, blinn3, mallet4Material],
            5 => [phong2, mallet5Material, lambert3, blinn3, mallet5Material],
            _ => null,
        };
        // A template that lacks a material keeps what it has rather than losing a slot.
        if (slots is null || Array.IndexOf(slots, null) >= 0) return;
        look.sharedMaterials = [.. slots.Select(m => m!)];
    }

    /// <summary>Finds the live ball when the kept reference is gone; false while there is none yet.</summary>
    public bool GetBall()
    {
        if (ball.IsAlive()) return true;
        ball = FindObjectOfType<Ball>()?.gameObject;
        return ball is not null;
    }

    /// <summary>
    /// The computer steers this copy: a computer rider, or the rider of a member who is away or
    /// gone, which the host then rides on for its team so the teams stay whole.
    /// </summary>
    public bool IsComputerHere => AI || PV is { IsSteeredHere: true, IsMine: false };

    public override void Update()
    {
        if (PV is not { IsSteeredHere: true }) return;
        if (network.IsLinkQuiet)
        {
            // While the line is down the match waits: a rider that rode on alone would only be
            // pulled back when the link returns. It slows to a stop as a released stick does.
            RunAxis = Vector2.Zero;
            UpdateControls(frame.DeltaTime);
            return;
        }
        if (!GetBall()) return;
        if (IsComputerHere)
        {
            // Only the spawning member set the team; the host that takes a rider over reads it from the template.
            if (teamNumber == 0) teamNumber = GetComponent<RiderBadge>()?.team ?? 0;
            SteerComputer();
            return;
        }
        // The human rider waits until this member's avatar has registered with the match.
        if (match is null || !match.player.IsAlive()) return;
        if (!hitWired)
        {
            hitWired = true;
            button_Hit = match.hitButton;
            button_Hit?.onClick.AddListener(SendHit);
        }
        UpdateControls(frame.DeltaTime);
        if (bindings.HitPressed(input)) SendHit();
    }

    internal void SendHit() => PV?.RPC(RemoteCalls.Hit, RpcTarget.ToAll);

    /// <summary>
    /// Drive and turn from the stick. The speeds ramp towards their maxima whatever the deflection;
    /// the deflection only scales what the animations get. A stick with no forward part is a
    /// released stick: no turning, and the horse slows down.
    /// </summary>
    public void UpdateControls(float dt)
    {
        if (RunAxis.Y == 0f)
        {
            moveSpeed = Mathf.Lerp(moveSpeed, 0f, IdleDecay * dt);
            turnSpeed = 0f;
            Steer(new HorseIntent(moveSpeed, 0f));
            riderAnimator?.SetFloat(SpeedParameter, moveSpeed);
            return;
        }
        moveSpeed = Mathf.Lerp(moveSpeed, maxMoveSpeed, dt);
        turnSpeed = Mathf.Lerp(turnSpeed, maxTurnSpeed, dt);
        Steer(new HorseIntent(RunAxis.Y * moveSpeed, RunAxis.X * turnSpeed));
        riderAnimator?.SetFloat(SpeedParameter, RunAxis.Y * moveSpeed);
    }

    /// <summary>Hands the horse what to do; the Animator shows it (and the stream carries it to the other copies).</summary>
    private void Steer(HorseIntent intent)
    {
        if (motion is not null) motion.Intent = intent;
        horseAnimator?.SetFloat(VerticalParameter, intent.Drive);
        horseAnimator?.SetFloat(HorizontalParameter, intent.Turn);
    }

    /// <summary>This device's own human rider: the one the hit button belongs to.</summary>
    private bool IsLocalRider => !AI && PV is { IsMine: true };

    /// <summary>Swings of this rider started and not yet ended, on this copy.</summary>
    public bool IsSwinging => swingsRunning > 0;

    private int swingsRunning;

    /// <summary>
    /// The swing, on every copy. Only the local rider's own swing greys this device's hit button: a
    /// button greyed by somebody else's swing would say the player cannot swing when they can.
    /// </summary>
    [LumoRPC]
    public void RPC_Hit()
    {
        log.Info("Hit button pressed.");
        swingsRunning++;
        if (IsLocalRider) SetLocalHitButton(false);
        // A call can arrive before this copy's first frame.
        riderAnimator ??= rider?.GetComponent<Animator>();
        riderAnimator?.SetBool(HitParameter, true);
        Invoke(nameof(EnableMalletCollider), MalletColliderDelay);
        Invoke(nameof(ExitHit), SwingSeconds);
    }

    public void EnableMalletCollider()
    {
        if (MalletCollider is { } c) c.enabled = true;
    }

    public void ExitHit()
    {
        riderAnimator?.SetBool(HitParameter, false);
        if (MalletCollider is { } c) c.enabled = false;
        if (swingsRunning > 0) swingsRunning--;
        // The ride back after a swing is the classic chase's; a team-play rider has its orders.
        if (IsComputerHere && TeamBrain is null) ExitHitActions();
        if (IsLocalRider) SetLocalHitButton(true);
    }

    private void SetLocalHitButton(bool interactable)
    {
        if (match?.hitButton is { } button) button.interactable = interactable;
    }

    private GameplayManager? match;
    private bool hitWired;

    private SphereCollider? MalletCollider => mallet?.GetComponentInChildren<SphereCollider>(includeInactive: true);

    /// <summary>The mallet head: the near end of the aim line.</summary>
    private Transform? MalletHead => GetComponentInChildren<MalletHit>(includeInactive: true)?.transform;

    public override void LateUpdate()
    {
        if (PV is not { IsMine: true }) return;
        if (!GetBall()) return;
        if (lineRenderer is not { enabled: true } || MalletHead is not { } head) return;
        lineRenderer.SetPositions([head.position, ball!.transform.position]);
    }
}
