using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Physics;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// Keeps the other copies of an object in step with whoever steers it. The steering member sends
/// pose, body motion and the named animation parameters once every network tick. The other copies
/// follow in one of two ways:
/// <list type="bullet">
/// <item>an object moved by its animation (a rider) plays the stream back about two ticks late,
/// interpolating between samples, so it moves smoothly and never runs backwards;</item>
/// <item>a free body (the ball) keeps moving under its own physics, so a hit's force, which every
/// copy applies, carries it at once; it is drawn towards where the stream says the steering
/// copy is now (the newest sample carried forward by its age), never stopping to wait for it.
/// An error is blended away over a few hundred ms, never against the steerer's motion; only a
/// placement by hand on the steering copy (a reset), or an error past any blending, is a jump.</item>
/// </list>
/// Copies keep their own bodies and colliders, so each still sees its own contacts. Parameter names
/// are template data, the same on every member, so only values travel. A name is a parameter of the
/// object's own animation, or "Child/Path:Parameter" for a child's.
/// </summary>
public sealed class LumoStateStream : MonoBehaviour, ILumoStateStream
{
    private const int MaxParameters = 16;
    private const int BufferLimit = 32;

    // What the stream may say about slowing down: the turf and the air, not a hit or a board.
    private const float MaxPredictedAcceleration = 15f;
    private const float MaxAccelerationSpan = 0.3f;

    // How long after a placement by hand or a hit the steering copy still reports it: a follower
    // that lost a few packets still hears of it, one that comes later (a new steerer) does not.
    private const float JumpReportSeconds = 1.5f;

    public float interpolationIntervals = 2f;
    public float maxExtrapolation = 0.25f;

    /// <summary>A free body closes most of its gap to the stream in about this time.</summary>
    public float blendSeconds = 0.1f;

    /// <summary>The fastest a free body may run to close its gap, on top of the stream's own motion.</summary>
    public float maxCorrectionSpeed = 35f;

    /// <summary>
    /// A hit that reaches a copy late puts the body where the hit has taken it by then, as a struck
    /// ball starts at once; a hit so late that this is further than this is blended like any error.
    /// Below 4 m, which with the frame's own motion on top would be drawn as a jump.
    /// </summary>
    public float hitPlaceDistance = 3.5f;

    /// <summary>Further off than this a free body jumps to the stream: no blend would look better (a rejoin).</summary>
    public float snapDistance = 12f;

    /// <summary>
    /// Where a free body may be put by hand (a hit placed, a stuck body freed): a place outside it,
    /// such as beyond a board that the stream's straight-line prediction crossed, is reached by
    /// blending instead, so this copy's physics keeps the body in. Unbounded unless the template says.
    /// </summary>
    public Vector3 placeMin = new(float.NegativeInfinity), placeMax = new(float.PositiveInfinity);

    /// <summary>
    /// A free body kept further than this from the stream, and not because it is ahead and waits,
    /// for <see cref="stuckSeconds"/> is stuck (behind a board, in the turf): it jumps.
    /// </summary>
    public float stuckDistance = 1f;

    public float stuckSeconds = 0.5f;

    /// <summary>A sample older than this says nothing about the present any more.</summary>
    public float maxFollowSeconds = 1f;

    /// <summary>
    /// After a copy placed its body by hand where the steering copy will place its own (a goal's
    /// reset, on every member), the steerer's stream from before its own placement is stale for up
    /// to this long; and a placement the stream already showed is not made again in that time.
    /// </summary>
    public float jumpWindowSeconds = 1f;

    public List<string> floatParameters = [];
    public List<string> boolParameters = [];

    private readonly List<StateSample> samples = [];
    private LumoNetwork network = null!;
    private LumoView? view;
    private Rigidbody? body;
    private Animator?[] floatAnimators = [];
    private Animator?[] boolAnimators = [];
    private string[] floatNames = [];
    private string[] boolNames = [];
    private int sender;
    private double offset = double.MaxValue;
    private double renderTime = double.MinValue;

    // A free body follows the newest state it knows: a sample or a hit, and the local time it was true.
    private StateSample? latest;
    private double latestAt;
    private Vector3 acceleration;

    // Placements by hand: the steering copy's own last one (its local time), the newest one a
    // follower took from the stream (sender time, and local time when taken), and a follower's own.
    private double? ownJumpAt;
    private (double At, int RoomMs)? ownHitAt;

    // This copy's own recent hits, the newest last: its packets tell of those just before the latest too.
    private readonly Queue<(double At, int RoomMs)> ownRecentHits = new();

    // This copy's own latest hit, kept when another copy is given the body: two hits in one moment
    // reach the room in either order, and the later one in the room's clock is the one that stands.
    private (double At, int RoomMs)? ownLatestHit;
    private (int From, int RoomMs) lastHitHeard;
    private int yieldedTo;
    private double yieldedHeardAt;
    private bool wasSteering;
    private float jumpSeen = float.NegativeInfinity;
    private bool jumpPending;
    private bool hitPending;
    private double jumpTakenAt = double.NegativeInfinity;
    private double holdUntil = double.NegativeInfinity;
    private float holdJump;

    // Since when a free body has been kept off the stream (local time), or null.
    private double? offSince;

    private int FloatCount => Math.Min(floatParameters.Count, MaxParameters);
    private int BoolCount => Math.Min(boolParameters.Count, MaxParameters);

    private bool IsFreeBody => body is { isKinematic: false };

    private double Interval => network.Client.TickSeconds;

    public override void Awake() => network = Device.Require<LumoNetwork>(this);

    public override void Start()
    {
        view = GetComponent<LumoView>();
        body = GetComponent<Rigidbody>();
        (floatAnimators, floatNames) = Resolve(floatParameters, FloatCount);
        (boolAnimators, boolNames) = Resolve(boolParameters, BoolCount);
    }

    private (Animator?[], string[]) Resolve(List<string> names, int count)
    {
        var animators = new Animator?[count];
        var parameters = new string[count];
        for (var i = 0; i < count; i++)
        {
            var colon = names[i].LastIndexOf(':');
            var owner = colon < 0 ? transform : transform.Find(names[i][..colon]);
            animators[i] = owner?.gameObject.GetComponent<Animator>();
            parameters[i] = colon < 0 ? names[i] : names[i][(colon + 1)..];
        }
        return (animators, parameters);
    }

    /// <summary>
    /// This copy steers: the room says so, and no member has hit the body after this copy's own hit.
    /// The room tells of such a hit a line's delay later, or a resend later; its stream tells sooner.
    /// </summary>
    private bool Steering => view is { IsSteeredHere: true } && !(yieldedTo != 0 && Device.Time.UnscaledTime - yieldedHeardAt < maxFollowSeconds);

    public override void LateUpdate()
    {
        if (view is null || !network.HasService) return;
        var net = network;
        var now = Device.Time.UnscaledTime;
        if (!view.IsSteeredHere) yieldedTo = 0;
        if (Steering)
        {
            Restart(0);
            wasSteering = true;
            if (!net.Client.IsSendTick) return;
            Span<byte> payload = stackalloc byte[StatePacket.Size(FloatCount)];
            Span<int> hits = stackalloc int[StatePacket.ReportedHits];
            StatePacket.Write(payload, Capture((float)now), net.RoomClockMs, JumpAge(now), hits[..OwnHits(now, hits)], BoolCount);
            net.SendState(view, payload);
            return;
        }
        // A placement or a hit made while steering means nothing once another copy steers.
        if (wasSteering) (ownJumpAt, ownHitAt) = (null, null);
        wasSteering = false;
        if (IsFreeBody) Follow(now);
        else if (Sample(now) is { } s) Apply(s);
    }

    public void Receive(int from, byte[] payload)
    {
        if (!StatePacket.TryRead(payload, FloatCount, BoolCount, out var s, out var roomMs, out var jumpAge, out var hits)) return;
        if (view is { IsSteeredHere: true })
        {
            // Relayed, so the room already gave that member the body: after a hit later than ours, follow it.
            var later = IsFreeBody && hits.Length > 0 && ownHitAt is { } own && unchecked(hits[0] - own.RoomMs) > 0;
            if (!later && yieldedTo != from)
            {
                // An earlier hit than ours moves nothing here, but it was made: it is shown.
                HeardHit(from, hits, false);
                return;
            }
            yieldedTo = from;
            yieldedHeardAt = Device.Time.UnscaledTime;
        }
        // A new steerer has its own clock: start over.
        if (from != sender) Restart(from);
        if (samples.Count > 0 && s.Time <= samples[^1].Time) return;
        var now = Device.Time.UnscaledTime;
        offset = Math.Min(offset, now - s.Time); // the fastest packet is the best clock match
        samples.Add(s);
        if (samples.Count > BufferLimit) samples.RemoveAt(0);
        HeardHit(from, hits, TakeFree(s, now - AgeOf(roomMs), jumpAge));
    }

    /// <summary>
    /// The steerer's hit, heard here before its call, which waits behind anything lost on its way;
    /// with it its hits just before it, which the stream has already carried the body past.
    /// </summary>
    private void HeardHit(int from, int[] hits, bool taken)
    {
        if (hits.Length == 0 || (from, hits[0]) == lastHitHeard) return;
        lastHitHeard = (from, hits[0]);
        // Shown as a hit is: the body goes where the hit has taken it, not blended there.
        hitPending |= taken;
        for (var i = hits.Length - 1; i > 0; i--) HitHeard?.Invoke(from, hits[i], true);
        HitHeard?.Invoke(from, hits[0], false);
    }

    /// <summary>
    /// The steering copy of another member says it hit the body at this moment of the room's clock
    /// (and whether a later hit of its own followed at once, which the stream tells of too); the call
    /// that says so may come later, or has come already.
    /// </summary>
    public event Action<int, int, bool>? HitHeard;

    /// <summary>This copy has just hit the body, at this moment of the room's clock: its packets say so for a while.</summary>
    public void Hitting(int roomMs)
    {
        ownHitAt = (Device.Time.UnscaledTime, roomMs);
        ownLatestHit = ownHitAt;
        yieldedTo = 0;
        ownRecentHits.Enqueue(ownHitAt.Value);
        if (ownRecentHits.Count > StatePacket.ReportedHits) ownRecentHits.Dequeue();
    }

    /// <summary>
    /// Whether this copy's own hit came after a hit made at <paramref name="roomMs"/> of the room's
    /// clock by another member: that hit had the ball before this copy's hit took it, so it moves
    /// nothing here, and this copy is to have the body back if the room gave it to the other. Its
    /// packets then tell of its hit again, so the other copy follows it at once.
    /// </summary>
    public bool OwnHitStandsOver(int roomMs)
    {
        if (ownLatestHit is not { } own || Device.Time.UnscaledTime - own.At >= JumpReportSeconds || unchecked(own.RoomMs - roomMs) <= 0) return false;
        ownHitAt = own;
        return true;
    }

    /// <summary>This copy's hits to tell of, the latest first, into <paramref name="hits"/>; how many.</summary>
    private int OwnHits(double now, Span<int> hits)
    {
        if (ownHitAt is not { } latest || now - latest.At >= JumpReportSeconds) return 0;
        var count = 0;
        hits[count++] = latest.RoomMs;
        foreach (var h in ownRecentHits)
        {
            if (count < hits.Length && now - h.At < JumpReportSeconds && unchecked(latest.RoomMs - h.RoomMs) > 0) hits[count++] = h.RoomMs;
        }
        // The queue holds them oldest first; a follower reads them newest first after the latest.
        hits[1..count].Reverse();
        return count;
    }

    /// <summary>A free body's newest state, from a packet of the current steerer; false when it is not the newest.</summary>
    private bool TakeFree(StateSample s, double at, float? jumpAge)
    {
        // Sent before a hit that is already known here: the hit is newer.
        if (at < latestAt - 1e-3) return false;
        if (jumpAge is { } age && s.Time - age is var jump && jump > jumpSeen + 1e-3f)
        {
            jumpSeen = jump;
            // A copy that has just made the same placement itself need not jump again.
            jumpPending = Device.Time.UnscaledTime >= holdUntil;
            holdUntil = double.NegativeInfinity;
        }
        else if (Device.Time.UnscaledTime < holdUntil && jumpSeen <= holdJump)
        {
            return false; // the steerer from before its own placement
        }
        acceleration = (latest is { } before ? Acceleration(before, s) : null) ?? AirDrag(s.Velocity);
        latest = s;
        latestAt = at;
        return true;
    }

    /// <summary>
    /// A hit that took the body, from the member who now steers it: where it sent the body and with
    /// what motion, at <paramref name="roomMs"/> of the room's clock. It stands for that steerer's stream until its
    /// first packets come, so the body flies on from where the hit was, not from where it was here.
    /// </summary>
    public void Hit(int from, Vector3 position, Vector3 velocity, int roomMs)
    {
        if (Steering) return;
        if (from != sender) Restart(from);
        var at = Device.Time.UnscaledTime - AgeOf(roomMs);
        // A packet the steerer sent after its hit overtook the call: it is newer.
        if (latest is not null && at < latestAt) return;
        latest = new StateSample(float.NegativeInfinity, position, transform.rotation, velocity, Vector3.Zero, [], 0);
        latestAt = at;
        acceleration = AirDrag(velocity);
        hitPending = true;
        // A hit after a placement is news, not stale state.
        holdUntil = double.NegativeInfinity;
    }

    /// <summary>
    /// The body is being placed by hand (a reset). On the steering copy the others are told, so they
    /// jump with it. On another copy it answers whether to place it here: not when the stream has
    /// just shown that placement; otherwise yes, and the steerer's stream from before its own
    /// placement is not followed for a while.
    /// </summary>
    public bool Placed()
    {
        var now = Device.Time.UnscaledTime;
        if (view is null || Steering)
        {
            ownJumpAt = now;
            return true;
        }
        if (now - jumpTakenAt < jumpWindowSeconds) return false;
        holdUntil = now + jumpWindowSeconds;
        holdJump = jumpSeen;
        latest = null; // what the stream said last is from before the steerer's own placement
        return true;
    }

    /// <summary>How long ago a moment of the room's clock was; never negative, and beyond following it makes no odds.</summary>
    private float AgeOf(int roomMs) => Math.Clamp(unchecked(network.RoomClockMs - roomMs) / 1000f, 0f, maxFollowSeconds + 1f);

    private float? JumpAge(double now) => ownJumpAt is { } at && now - at < JumpReportSeconds ? (float)(now - at) : null;

    private void Restart(int from)
    {
        sender = from;
        samples.Clear();
        offset = double.MaxValue;
        renderTime = double.MinValue;
        latest = null;
        latestAt = double.NegativeInfinity;
        jumpSeen = float.NegativeInfinity;
        jumpPending = false;
        hitPending = false;
        offSince = null;
        // Only the steerer that placed it can send what its placement made stale.
        holdUntil = double.NegativeInfinity;
    }

    /// <summary>What to show now: the stream a little in the past, interpolated; null before any sample.</summary>
    internal StateSample? Sample(double localNow)
    {
        if (samples.Count == 0) return null;
        renderTime = Math.Max(renderTime, localNow - offset - interpolationIntervals * Interval);
        var t = renderTime;
        if (t <= samples[0].Time) return samples[0];
        for (var i = 1; i < samples.Count; i++)
        {
            var b = samples[i];
            if (t > b.Time) continue;
            var a = samples[i - 1];
            return StateSample.Blend(a, b, (float)((t - a.Time) / Math.Max(1e-6, b.Time - a.Time)), (float)t);
        }
        var last = samples[^1];
        var ahead = (float)Math.Min(t - last.Time, maxExtrapolation);
        return last with { Position = last.Position + last.Velocity * ahead };
    }

    /// <summary>
    /// A free body: until the stream speaks it moves on its own; then it is drawn, a little each
    /// frame, towards the steering copy's present, the newest state carried forward by its age.
    /// </summary>
    private void Follow(double now)
    {
        if (latest is not { } s || body is null) return;
        var age = (float)(now - latestAt);
        if (age > maxFollowSeconds) return;
        var (target, velocity) = Predict(s, age, acceleration);
        // Drawn pose against drawn pose: each member draws its ball a step behind its physics.
        var gap = target - transform.position;
        var placeable = Placeable(target);
        var placeHit = hitPending && gap.Length() <= hitPlaceDistance && placeable;
        hitPending = false;
        if (gap.Length() <= stuckDistance || Vector3.Dot(gap, velocity) < 0f) offSince = null;
        else offSince ??= now;
        var stuck = now - offSince > stuckSeconds && placeable;
        if (jumpPending || placeHit || stuck || gap.Length() > snapDistance)
        {
            if (jumpPending) jumpTakenAt = now;
            jumpPending = false;
            offSince = null;
            Teleport(target, s.Rotation, velocity, s.AngularVelocity);
            return;
        }
        // Steered by its velocity, not moved by hand: the physics carries it every step, so it keeps
        // its own contacts and is drawn moving in every frame.
        body.velocity = velocity + Correction(gap, velocity);
        body.angularVelocity = s.AngularVelocity;
        ApplyAnimation(s);
    }

    private bool Placeable(Vector3 p) => Vector3.Clamp(p, placeMin, placeMax) == p;

    /// <summary>
    /// What closes the gap: a share of it per second, bounded, and never so much backwards that the
    /// body would run against the steerer's motion (a copy ahead waits rather than turns back).
    /// </summary>
    private Vector3 Correction(Vector3 gap, Vector3 velocity)
    {
        var c = gap / MathF.Max(1e-3f, blendSeconds);
        if (c.Length() > maxCorrectionSpeed) c *= maxCorrectionSpeed / c.Length();
        var speed = velocity.Length();
        if (speed < 1e-3f) return c;
        var along = velocity / speed;
        var back = Vector3.Dot(velocity + c, along);
        return back < 0f ? c - along * back : c;
    }

    /// <summary>
    /// Where a sample's body is after <paramref name="age"/> seconds, slowing as the stream showed it
    /// slowing (drag and the turf together); it comes to rest rather than turn back.
    /// </summary>
    internal static (Vector3 Position, Vector3 Velocity) Predict(StateSample s, float age, Vector3 acceleration)
    {
        var v = s.Velocity + acceleration * age;
        if (Vector3.Dot(v, s.Velocity) <= 0f && acceleration != Vector3.Zero)
        {
            // It stops within the age: at rest where it stops.
            var stop = -Vector3.Dot(s.Velocity, acceleration) / acceleration.LengthSquared();
            return (s.Position + s.Velocity * stop + acceleration * (0.5f * stop * stop), Vector3.Zero);
        }
        return (s.Position + s.Velocity * age + acceleration * (0.5f * age * age), v);
    }

    /// <summary>How the stream's velocity changed between its last two samples; unknown across a hit or a gap.</summary>
    private static Vector3? Acceleration(StateSample before, StateSample after)
    {
        var dt = after.Time - before.Time;
        if (dt is < 0.005f or > MaxAccelerationSpan) return null;
        var a = (after.Velocity - before.Velocity) / dt;
        return a.LengthSquared() > MaxPredictedAcceleration * MaxPredictedAcceleration ? Vector3.Zero : a;
    }

    /// <summary>Until the stream shows how the body slows, it slows at least as the air slows this copy.</summary>
    private Vector3 AirDrag(Vector3 velocity) => body is { } b ? -velocity * b.drag : Vector3.Zero;

    private void Teleport(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        body!.position = position;
        body.rotation = rotation;
        body.velocity = velocity;
        body.angularVelocity = angularVelocity;
    }

    private StateSample Capture(float now)
    {
        var floats = new float[floatNames.Length];
        for (var i = 0; i < floats.Length; i++) floats[i] = floatAnimators[i]?.GetFloat(floatNames[i]) ?? 0f;
        var bools = 0;
        for (var i = 0; i < boolNames.Length; i++)
        {
            if (boolAnimators[i]?.GetBool(boolNames[i]) == true) bools |= 1 << i;
        }
        return new StateSample(now, transform.position, transform.rotation, body?.velocity ?? Vector3.Zero, body?.angularVelocity ?? Vector3.Zero, floats, bools);
    }

    private void Apply(StateSample s)
    {
        transform.position = s.Position;
        transform.rotation = s.Rotation;
        ApplyAnimation(s);
    }

    private void ApplyAnimation(StateSample s)
    {
        for (var i = 0; i < Math.Min(floatNames.Length, s.Floats.Length); i++) floatAnimators[i]?.SetFloat(floatNames[i], s.Floats[i]);
        for (var i = 0; i < boolNames.Length; i++) boolAnimators[i]?.SetBool(boolNames[i], (s.Bools & (1 << i)) != 0);
    }
}
