using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>
/// Horses bump and never overlap: after the riders have moved, every horse steered on this
/// device is pushed out of any other horse's body, as a ride-off would push it, shoulder to
/// shoulder. A push never stops a rider dead: the part that would drive it back against its own
/// way is held to a share of the ground it covered this frame, and the rest turns into a
/// sideways slide, so two horses that meet head-on slip past each other. Each device moves only
/// the riders it steers: of two it steers both give way, the one on the line of the ball less;
/// against a horse steered elsewhere its own gives all the way, and every member's copies follow
/// their owners' streams. The horses are kept at least a body's width apart centre to centre
/// whatever the push.
/// </summary>
[DefaultExecutionOrder(Order)]
public sealed class HorseSpacing : MonoBehaviour
{
    /// <summary>After the horses' own move (order 0), before the camera looks at them.</summary>
    public const int Order = ViewOrder.Camera - 50;

    /// <summary>A horse's width across the barrel (the rider templates' body is a metre across).</summary>
    public const float HorseWidth = 1f;

    /// <summary>The gap kept between two bodies.</summary>
    public float width = HorseWidth;

    /// <summary>Half the length of a horse's body axis (its length less a width), and how far its middle sits ahead of the root.</summary>
    public float bodyHalfLength = 0.8f;
    public float bodyOffset = 0.1f;

    /// <summary>Of the ground a rider covered this frame, the most a push may take back.</summary>
    public float backShare = 0.4f;

    /// <summary>Even the rider on the ball's line gives this share of a push.</summary>
    public const float MinShare = 0.15f;

    /// <summary>Rounds over every pair a frame: a clump of horses settles over a few, as each push moves a horse against the next.</summary>
    public int passes = 4;
    public int guardPasses = 24;

    // Kept from frame to frame: this runs every frame and need make nothing new.
    private readonly List<Horse> horses = [];
    private readonly List<Horse> spare = [];
    private RiderRoster roster = null!;
    private LumoNetwork network = null!;
    private Ball? ball;

    /// <summary>One horse for this frame: where it is and heads, how far it came, whether this device moves it.</summary>
    private sealed class Horse
    {
        public Transform Transform { get; set; } = null!;
        public HorseMotion? Motion { get; set; }
        public Vector2 Heading { get; set; }
        public float Advance { get; set; }
        public bool Steered { get; set; }
        public float TakenBack { get; set; }

        /// <summary>Ground distance to the ball: the horse nearer it has the line and gives way less.</summary>
        public float ToBall { get; set; }

        public Vector2 At
        {
            get => new(Transform.position.X, Transform.position.Z);
            // A push never carries a horse through the boards.
            set
            {
                var p = new Vector3(value.X, Transform.position.Y, value.Y);
                Transform.position = Motion is null ? p : Motion.OnGround(p);
            }
        }
    }

    /// <summary>The smallest distance between two horses' centres after this frame's pushes, in metres; infinite with fewer than two.</summary>
    public float Closest { get; private set; } = float.PositiveInfinity;

    public override void Awake()
    {
        roster = Device.Require<RiderRoster>(this);
        network = Device.Require<LumoNetwork>(this);
    }

    public override void LateUpdate()
    {
        Collect();
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < horses.Count; i++)
                for (var j = i + 1; j < horses.Count; j++) Bump(horses[i], horses[j]);
        }
        // One pair's guard can push a horse into a third, so the guard goes round until all are clear.
        for (var pass = 0; pass < guardPasses; pass++)
        {
            var pushed = false;
            for (var i = 0; i < horses.Count; i++)
                for (var j = i + 1; j < horses.Count; j++) pushed |= KeepApart(horses[i], horses[j]);
            if (!pushed) break;
        }
        Closest = float.PositiveInfinity;
        for (var i = 0; i < horses.Count; i++)
            for (var j = i + 1; j < horses.Count; j++) Closest = MathF.Min(Closest, Vector2.Distance(horses[i].At, horses[j].At));
    }

    private void Collect()
    {
        if (!ball.IsAlive()) ball = Device.FindObjectOfType<Ball>();
        spare.AddRange(horses);
        horses.Clear();
        var dt = Device.Time.DeltaTime;
        foreach (var badge in roster.Riders)
        {
            var t = badge.transform;
            var f = t.forward;
            var heading = new Vector2(f.X, f.Z);
            heading = heading.LengthSquared() > 1e-8f ? Vector2.Normalize(heading) : Vector2.UnitY;
            var motion = badge.Motion;
            var speed = motion?.Speed ?? 0f;
            // Without a room every rider is this device's; in one, only those it steers.
            var steered = !network.HasService || badge.View is not { } view || view.IsSteeredHere;
            Horse h;
            if (spare.Count > 0)
            {
                h = spare[^1];
                spare.RemoveAt(spare.Count - 1);
            }
            else h = new Horse();
            (h.Transform, h.Motion, h.Heading, h.Advance, h.Steered, h.TakenBack) = (t, motion, heading, MathF.Max(0f, speed * dt), steered, 0f);
            h.ToBall = ball is null ? 0f : Vector2.Distance(h.At, new Vector2(ball.transform.position.X, ball.transform.position.Z));
            horses.Add(h);
        }
    }

    /// <summary>Pushes two overlapping bodies apart along the line between their nearest points.</summary>
    private void Bump(Horse a, Horse b)
    {
        if (!a.Steered && !b.Steered) return;
        var (pa, pb) = NearestPoints(Axis(a), Axis(b));
        var gap = pa - pb;
        var distance = gap.Length();
        if (distance >= width) return;
        var normal = distance > 1e-4f ? gap / distance : Sideways(a, b);
        var overlap = width - distance;
        var share = !b.Steered ? 1f : !a.Steered ? 0f : ShareOf(a, b);
        if (a.Steered) Push(a, normal * (overlap * share), b);
        if (b.Steered) Push(b, -normal * (overlap * (1f - share)), a);
    }

    /// <summary>The last guard: centres at least a width apart, along the line between them, whatever the way; true when it pushed.</summary>
    private bool KeepApart(Horse a, Horse b)
    {
        var gap = a.At - b.At;
        var distance = gap.Length();
        if (distance >= width || (!a.Steered && !b.Steered)) return false;
        var normal = distance > 1e-4f ? gap / distance : Sideways(a, b);
        var share = !b.Steered ? 1f : !a.Steered ? 0f : ShareOf(a, b);
        // A millimetre over, so rounding never leaves a pair a hair inside.
        var overlap = width + 1e-3f - distance;
        // What a board keeps one horse from taking, the other takes.
        var before = a.At;
        if (a.Steered) a.At += normal * overlap * share;
        var left = overlap - Vector2.Dot(a.At - before, normal);
        before = b.At;
        if (b.Steered) b.At -= normal * left;
        left -= Vector2.Dot(before - b.At, normal);
        if (a.Steered && left > 1e-4f) a.At += normal * left;
        return true;
    }

    /// <summary>
    /// The first horse's part of a push between two: the rider on the line of the ball keeps it,
    /// so of two riders at the ball the nearer is moved less; far from it they share alike.
    /// </summary>
    private static float ShareOf(Horse a, Horse b)
    {
        var sum = a.ToBall + b.ToBall;
        return sum < 1e-3f ? 0.5f : Mathf.Clamp(a.ToBall / sum, MinShare, 1f - MinShare);
    }

    /// <summary>Moves a horse by a push, holding back what would drive it against its own way and sliding it sideways instead.</summary>
    private void Push(Horse h, Vector2 push, Horse other)
    {
        var back = -Vector2.Dot(push, h.Heading);
        if (back > 0f)
        {
            var allowed = MathF.Max(0f, backShare * h.Advance - h.TakenBack);
            var held = MathF.Max(0f, back - allowed);
            if (held > 0f)
            {
                var side = push + h.Heading * back;
                var slide = side.LengthSquared() > 1e-8f ? Vector2.Normalize(side) : Sideways(h, other);
                push += h.Heading * held + slide * held;
                back -= held;
            }
            h.TakenBack += back;
        }
        h.At += push;
    }

    /// <summary>The way out for a horse with nothing better to go by: to the side of its own heading away from the other horse.</summary>
    private static Vector2 Sideways(Horse h, Horse other)
    {
        var right = new Vector2(h.Heading.Y, -h.Heading.X);
        var toOther = other.At - h.At;
        return Vector2.Dot(right, toOther) > 0f ? -right : right;
    }

    private (Vector2 From, Vector2 To) Axis(Horse h)
    {
        var middle = h.At + h.Heading * bodyOffset;
        return (middle - h.Heading * bodyHalfLength, middle + h.Heading * bodyHalfLength);
    }

    /// <summary>The nearest pair of points on two segments in the plane.</summary>
    public static (Vector2 OnFirst, Vector2 OnSecond) NearestPoints((Vector2 From, Vector2 To) s1, (Vector2 From, Vector2 To) s2)
    {
        var d1 = s1.To - s1.From;
        var d2 = s2.To - s2.From;
        var r = s1.From - s2.From;
        var a = Vector2.Dot(d1, d1);
        var e = Vector2.Dot(d2, d2);
        var f = Vector2.Dot(d2, r);
        float s, t;
        if (a < 1e-8f && e < 1e-8f) return (s1.From, s2.From);
        if (a < 1e-8f)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            var c = Vector2.Dot(d1, r);
            if (e < 1e-8f)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                var b = Vector2.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-8f ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        return (s1.From + d1 * s, s2.From + d2 * t);
    }
}
