using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using static Polo.Engine.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Polo.Engine.Physics;

internal enum HostMode { Dynamic, Kinematic, Static }

/// <summary>
/// One physics body and the transform it mirrors. Dynamic bodies write their pose to the transform
/// after each step; kinematic and static ones follow the transform. A pose that a script changed
/// since the last step teleports a dynamic or static body; a kinematic body instead gets the
/// velocity that carries it there within the step, so it pushes what it meets; so does a static
/// collider once it is moved.
/// </summary>
internal sealed class ColliderHost
{
    /// <summary>A kinematic move faster than this (metres per second) is a teleport, not a push.</summary>
    public const float TeleportSpeed = 100f;

    private Vector3 lastPosition;
    private Quaternion lastRotation;

    // A dynamic body's pose before its latest step, and that step's pose, for interpolation.
    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private Vector3 toPosition;
    private Quaternion toRotation = Quaternion.Identity;

    public ColliderHost(JBody body, Transform source, Rigidbody? owner, HostMode mode)
    {
        Body = body;
        Source = source;
        Owner = owner;
        Mode = mode;
        body.Damping = (0f, 0f);
        WorldPose(source, out var p, out var q);
        Teleport(p, q);
    }

    public JBody Body { get; }
    public Transform Source { get; }
    public Rigidbody? Owner { get; }
    public HostMode Mode { get; private set; }
    public List<(Collider Collider, RigidBodyShape Shape)> Shapes { get; } = [];

    /// <summary>Set when the next step must jump the body to the transform even if kinematic.</summary>
    public bool TeleportRequested { get; set; }

    public void SetMode(HostMode mode)
    {
        Mode = mode;
        fromPosition = toPosition = V(Body.Position);
        fromRotation = toRotation = Quaternion.Normalize(Q(Body.Orientation));
        Body.MotionType = mode switch
        {
            HostMode.Dynamic => MotionType.Dynamic,
            HostMode.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
    }

    /// <summary>
    /// Before a step. <paramref name="span"/> is the time left in this frame for reaching the
    /// transform's pose (at least one step): a long frame of several steps spreads a kinematic
    /// move over all of them instead of making it in the first.
    /// </summary>
    public void BeforeStep(float span)
    {
        WorldPose(Source, out var p, out var q);
        var moved = p != lastPosition || q != lastRotation;
        // A collider without a body that scripts move (a rider built as plain transforms) moves
        // like a kinematic body from then on, so it pushes instead of jumping into the ball.
        if (moved && Mode == HostMode.Static && !TeleportRequested) SetMode(HostMode.Kinematic);
        if (Mode == HostMode.Kinematic)
        {
            var from = V(Body.Position);
            if (TeleportRequested || Vector3.Distance(from, p) > TeleportSpeed * span)
            {
                Teleport(p, q);
                SetVelocities(Vector3.Zero, Vector3.Zero);
            }
            else
            {
                var turned = Q(Body.Orientation);
                SetVelocities((p - from) / span, turned == q ? Vector3.Zero : AngularVelocity(turned, q, span));
            }
            lastPosition = p;
            lastRotation = q;
        }
        else if (moved || TeleportRequested)
        {
            Teleport(p, q);
        }
        TeleportRequested = false;
        if (Mode == HostMode.Dynamic)
        {
            // Where the step starts from (after any teleport): interpolation never crosses a jump.
            fromPosition = V(Body.Position);
            fromRotation = Quaternion.Normalize(Q(Body.Orientation));
        }
    }

    // Writing a body's velocity wakes it and costs more than reading, so skip writes that change nothing.
    private void SetVelocities(Vector3 linear, Vector3 angular)
    {
        if (V(Body.Velocity) != linear) Body.Velocity = J(linear);
        if (V(Body.AngularVelocity) != angular) Body.AngularVelocity = J(angular);
    }

    public void AfterStep()
    {
        if (Mode != HostMode.Dynamic) return;
        toPosition = V(Body.Position);
        toRotation = Quaternion.Normalize(Q(Body.Orientation));
        Source.SetPositionAndRotation(toPosition, toRotation);
        // Read back what the transform holds, so the next comparison is exact.
        WorldPose(Source, out lastPosition, out lastRotation);
    }

    public void Interpolate(float fraction)
    {
        if (Mode != HostMode.Dynamic || TeleportRequested) return;
        WorldPose(Source, out var p, out var q);
        // A script moved it since: that is a teleport for the next step, not something to smooth over.
        if (p != lastPosition || q != lastRotation) return;
        Source.SetPositionAndRotation(Vector3.Lerp(fromPosition, toPosition, fraction), Quaternion.Slerp(fromRotation, toRotation, fraction));
        WorldPose(Source, out lastPosition, out lastRotation);
    }

    private void Teleport(Vector3 p, Quaternion q)
    {
        Body.Position = J(p);
        Body.Orientation = J(q);
        lastPosition = p;
        lastRotation = q;
        (fromPosition, fromRotation, toPosition, toRotation) = (p, q, p, q);
    }

    /// <summary>Restitution and friction of the body: the liveliest of its colliders.</summary>
    public void RefreshMaterial()
    {
        float bounce = 0f, friction = 0f;
        foreach (var (c, _) in Shapes)
        {
            bounce = MathF.Max(bounce, c.bounciness);
            friction = MathF.Max(friction, c.friction);
        }
        Body.Restitution = bounce;
        Body.Friction = Shapes.Count == 0 ? 0.6f : friction;
    }
}
