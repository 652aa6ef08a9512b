using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Polo.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest Rigidbody on its object or an
/// ancestor; without one it is static. A disabled collider touches nothing. The object's scale
/// is taken when the collider joins the world (on enable, or when a shape property changes).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTriggerValue;
    private Vector3 centerValue;
    private float bouncinessValue;
    private float frictionValue = 0.6f;

    /// <summary>Reports overlaps through OnTriggerEnter/Exit and pushes nothing.</summary>
    public bool isTrigger { get => isTriggerValue; set => isTriggerValue = value; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center { get => centerValue; set => Change(ref centerValue, value); }

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness { get => bouncinessValue; set => Change(ref bouncinessValue, Mathf.Clamp01(value)); }

    public float friction { get => frictionValue; set => Change(ref frictionValue, MathF.Max(0f, value)); }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => Host?.Owner;

    /// <summary>Set by the world while the collider is part of it.</summary>
    internal ColliderHost? Host { get; set; }

    /// <summary>Stable number used to order contact pairs.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>The shape in the object's local frame, before the centre offset, at the given scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Rotation of the shape inside the object's frame (capsules lying along x or z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Awoken && !IsDestroyed) Device.Physics.ColliderChanged(this);
    }

    internal override void HandleEnable() => Device.Physics.ColliderEnabled(this);
    internal override void HandleDisable() => Device.Physics.ColliderDisabled(this);
    internal override void HandleDestroy() => Device.Physics.ColliderDisabled(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
