using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Physics;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Match;

/// <summary>The ball: every member simulates its own copy; a mallet contact pushes every copy alike.</summary>
public class Ball : MonoBehaviour
{
    public const string BallTag = "Ball";
    public const float HitForce = 1100f;

    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public LumoView? PV { get; set; }
    public Rigidbody? body;
    public SphereCollider? sphereCollider;

    /// <summary>Throws this copy has taken, from every member's mallets.</summary>
    public int HitCount { get; private set; }

    /// <summary>The ball's drawn sphere, a child of the ball: a replay finds the ball by it.</summary>
    public const string LookName = "BallLook";

    /// <summary>The member whose mallet made the latest of them.</summary>
    public int LastHitBy { get; private set; }

    /// <summary>Whose mallets made the hits this copy showed lately, the oldest first: one frame may show more than one.</summary>
    public IEnumerable<int> RecentHitters => shown.Select(h => h.By);

    // Hits this copy has shown, by hitter and room time: a hit is heard from its call or from the
    // hitter's stream, whichever comes first, and shown once.
    private const int RememberedHits = 16;

    private Log log = null!;
    private LumoNetwork network = null!;
    private LumoStateStream? stream;
    private readonly Queue<(int By, int AtMs)> shown = new();

    public override void Awake()
    {
        log = Device.Log;
        network = Device.Require<LumoNetwork>(this);
        position = transform.position;
        rotation = transform.rotation;
    }

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        body = GetComponent<Rigidbody>();
        sphereCollider = GetComponent<SphereCollider>();
        stream = GetComponent<LumoStateStream>();
        if (stream is not null) stream.HitHeard += OnHitHeard;
    }

    public override void OnDestroy()
    {
        if (stream is not null) stream.HitHeard -= OnHitHeard;
    }

    /// <summary>True from a goal until the ball is back in the middle: the riders then ride back to their halves.</summary>
    public bool IsResetting { get; private set; }

    public void ResetBall(float delay)
    {
        IsResetting = true;
        Invoke(nameof(Reset), delay);
        // The host counts a goal from its own copy, and its reset is the one every member shows; a
        // member's copy, steered from a line's delay off, may touch a goal the host's never reached.
        if (network?.Client.IsHost == false && Match is { } m)
        {
            goalsAtContact = m.player_Goals + m.rival_Goals;
            Invoke(nameof(PlayOnUnlessCounted), GoalWordSeconds);
        }
    }

    /// <summary>How long a member's copy in a goal waits for the host's count of it before it plays on.</summary>
    public const float GoalWordSeconds = 1f;

    private int goalsAtContact;
    private GameplayManager? match;

    private GameplayManager? Match => match.IsAlive() ? match : match = Device.Find(GameplayManagerName)?.GetComponent<GameplayManager>();

    private const string GameplayManagerName = "GameplayManager";

    /// <summary>No goal came from the host: this copy alone went in, so it plays on with the stream.</summary>
    private void PlayOnUnlessCounted()
    {
        if (!IsResetting || Match is not { } m || m.player_Goals + m.rival_Goals > goalsAtContact) return;
        CancelInvoke(nameof(Reset));
        IsResetting = false;
        if ((sphereCollider ?? GetComponent<SphereCollider>()) is { } c) c.enabled = true;
    }

    /// <summary>Back to the starting pose, motion stopped, colliding again; gravity is left as it is.</summary>
    public void Reset()
    {
        IsResetting = false;
        var c = sphereCollider ?? GetComponent<SphereCollider>();
        if (c is not null) c.enabled = true;
        // The host's reset is the one every member shows: it counted the goal, whatever the
        // copy of whoever steers the ball saw.
        if (network.Client.IsHost) (PV ?? GetComponent<LumoView>())?.RequestOwnership();
        // A copy the stream has just put back does not jump back again.
        if (stream?.Placed() == false) return;
        transform.position = position;
        transform.rotation = rotation;
        var b = body ?? GetComponent<Rigidbody>();
        if (b is not null)
        {
            b.position = position;
            b.rotation = rotation;
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// A throw from this member: take the ball, then push it on every member. The call also says
    /// where the ball was and how it moved when the mallet met it, and when in the room's clock, so
    /// a member it reaches late shows the ball where the hit has taken it by then.
    /// </summary>
    public void ThrowAt(Vector3 forward)
    {
        var pv = PV ?? GetComponent<LumoView>();
        var b = body ?? GetComponent<Rigidbody>();
        var at = network.RoomClockMs;
        pv?.RequestOwnership();
        stream?.Hitting(at);
        pv?.RPC(RemoteCalls.ThrowBall, RpcTarget.ToAll, forward, b?.position ?? transform.position, b?.velocity ?? Vector3.Zero, at);
    }

    [LumoRPC]
    public void ThrowBall(Vector3 forward, Vector3 from, Vector3 velocity, int atMs)
    {
        var pv = PV ?? GetComponent<LumoView>();
        // The hitter is who sent the call: the room may have given the ball to another by now.
        var by = network is { CallSender: > 0 and var sender } ? sender : pv?.OwnerActorNr ?? 0;
        if (!FirstShowing(by, atMs)) return; // the hitter's stream has brought it already
        var stands = OwnHitStands(atMs);
        var b = body ?? GetComponent<Rigidbody>();
        if (!stands && b is not null)
        {
            // One physics step of the force, given at once rather than at the next step: the
            // hitter's state goes out at the end of this frame and must already carry the hit,
            // and on a copy the stream steers no push may be left over after the stream has
            // set the ball's motion.
            var push = forward * (HitForce / b.mass * FrameTime.FixedStep);
            b.velocity += push;
            if (pv is not null) stream?.Hit(by, from, velocity + push, atMs);
        }
        Struck();
    }

    /// <summary>
    /// A hit heard from the hitter's stream before its call: the stream carries the ball on from it.
    /// One its hitter followed with another at once only counts: the later one is what stands.
    /// </summary>
    private void OnHitHeard(int by, int atMs, bool followed)
    {
        if (!FirstShowing(by, atMs)) return;
        if (!followed) OwnHitStands(atMs);
        Struck();
    }

    /// <summary>
    /// Whether this member hit the ball after a hit made at <paramref name="atMs"/>, before it heard
    /// of that one: its own hit stands, and it takes the ball back should the room have given it to
    /// the other hitter.
    /// </summary>
    private bool OwnHitStands(int atMs)
    {
        if (stream?.OwnHitStandsOver(atMs) != true) return false;
        if ((PV ?? GetComponent<LumoView>()) is { IsSteeredHere: false } pv) pv.RequestOwnership();
        return true;
    }

    private bool FirstShowing(int by, int atMs)
    {
        if (shown.Contains((by, atMs))) return false;
        shown.Enqueue((by, atMs));
        if (shown.Count > RememberedHits) shown.Dequeue();
        LastHitBy = by;
        return true;
    }

    /// <summary>What every copy does once per hit: gravity from now on, the count, the sound, the line.</summary>
    private void Struck()
    {
        if ((body ?? GetComponent<Rigidbody>()) is { } b) b.useGravity = true;
        HitCount++;
        GetComponent<AudioSource>()?.Play();
        log.Info("Force has been applied on ball.");
    }
}
