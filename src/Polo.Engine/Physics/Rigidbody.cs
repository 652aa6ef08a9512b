using System.Numerics;
using Jitter2.LinearMath;
using static Polo.Engine.Physics.JitterMath;

namespace Polo.Engine.Physics;

/// <summary>
/// A physics body on its object. Dynamic bodies are moved by the world and write their pose to the
/// transform; kinematic ones follow their transform and push dynamic bodies out of the way.
/// Setting the transform (or <see cref="position"/>/<see cref="rotation"/>) of a dynamic body
/// teleports it at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private bool useGravityValue = true;
    private bool isKinematicValue;
    private Vector3 velocityValue;
    private Vector3 angularVelocityValue;
    private Vector3 pendingVelocityChange;

    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(value, 1e-4f);
            ApplyMass();
        }
    }

    /// <summary>Linear damping per second: each step multiplies the velocity by 1 - drag * step.</summary>
    public float drag { get; set; }

    public float angularDrag { get; set; } = 0.05f;

    /// <summary>Fastest the body may move, in metres per second; 0 for no limit.</summary>
    public float maxLinearVelocity { get; set; }

    /// <summary>
    /// Shown between its last two physics steps in every frame rather than jumping once a step: a
    /// fast body moves smoothly when frames and steps do not line up. Its transform then lags the
    /// physics by less than a step.
    /// </summary>
    public bool interpolate { get; set; }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            if (Host is { } h) h.Body.AffectedByGravity = value;
        }
    }

    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value) return;
            isKinematicValue = value;
            if (Host is not null) Device.Physics.RigidbodyModeChanged(this);
        }
    }

    public Vector3 velocity
    {
        get => Host is { } h ? V(h.Body.Velocity) : velocityValue;
        set
        {
            velocityValue = value;
            if (Host is { Mode: HostMode.Dynamic } h) h.Body.Velocity = J(value);
        }
    }

    public Vector3 angularVelocity
    {
        get => Host is { } h ? V(h.Body.AngularVelocity) : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            if (Host is { Mode: HostMode.Dynamic } h) h.Body.AngularVelocity = J(value);
        }
    }

    /// <summary>
    /// World position; setting it moves the object and teleports the body, even a kinematic one
    /// (a spawn or a reset). To move a kinematic body so that it pushes, set its transform.
    /// </summary>
    public Vector3 position
    {
        // An interpolated body's transform is a little behind; this is where the physics has it.
        get => IsInterpolating(out var h) ? V(h.Body.Position) : transform.position;
        set
        {
            transform.position = value;
            if (Host is { } h) h.TeleportRequested = true;
        }
    }

    public Quaternion rotation
    {
        get => IsInterpolating(out var h) ? Quaternion.Normalize(Q(h.Body.Orientation)) : transform.rotation;
        set
        {
            transform.rotation = value;
            if (Host is { } h) h.TeleportRequested = true;
        }
    }

    internal ColliderHost? Host { get; set; }

    private bool IsInterpolating(out ColliderHost host)
    {
        host = Host!;
        return interpolate && Host is { Mode: HostMode.Dynamic, TeleportRequested: false };
    }

    /// <summary>Adds to the velocity at the next physics step; see <see cref="ForceMode"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var dt = FrameTime.FixedStep;
        pendingVelocityChange += mode switch
        {
            ForceMode.Force => force / massValue * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / massValue,
            _ => force,
        };
    }

    /// <summary>Moves a kinematic body through the world (it pushes), or teleports a dynamic one.</summary>
    public void MovePosition(Vector3 p) => transform.position = p;

    public void MoveRotation(Quaternion q) => transform.rotation = q;

    internal void BeforeStep(float dt)
    {
        if (Host is not { Mode: HostMode.Dynamic } h)
        {
            pendingVelocityChange = Vector3.Zero;
            return;
        }
        var body = h.Body;
        var v = V(body.Velocity) + pendingVelocityChange;
        pendingVelocityChange = Vector3.Zero;
        v *= Mathf.Clamp01(1f - drag * dt);
        if (maxLinearVelocity > 0f && v.LengthSquared() > maxLinearVelocity * maxLinearVelocity) v = Vector3.Normalize(v) * maxLinearVelocity;
        body.Velocity = J(v);
        if (angularDrag > 0f) body.AngularVelocity = J(V(body.AngularVelocity) * Mathf.Clamp01(1f - angularDrag * dt));
    }

    /// <summary>Keeps the velocities while the body is out of the world (object switched off).</summary>
    internal void RememberVelocities(ColliderHost h)
    {
        velocityValue = V(h.Body.Velocity);
        angularVelocityValue = V(h.Body.AngularVelocity);
    }

    internal void ApplyVelocities(ColliderHost h)
    {
        h.Body.Velocity = J(velocityValue);
        h.Body.AngularVelocity = J(angularVelocityValue);
    }

    internal void ApplyMass()
    {
        if (Host is not { } h) return;
        if (h.Body.Shapes.Count > 0) h.Body.SetMassInertia(massValue);
        else
        {
            // A body without shapes still needs a sensible inertia: that of a solid ball of radius 0.5.
            var i = 0.1f * massValue;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            h.Body.SetMassInertia(in inertia, massValue, false);
        }
    }

    internal override void HandleEnable() => Device.Physics.RigidbodyEnabled(this);
    internal override void HandleDisable() => Device.Physics.RigidbodyDisabled(this);
    internal override void HandleDestroy() => Device.Physics.RigidbodyDisabled(this);
}
