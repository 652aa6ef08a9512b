/*
 * Supplies a box to the physics world; a new size goes through Change, so an awake collider is
 * rebuilt before the next step.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Polo.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 size { get => sizeValue; set => Change(ref sizeValue, value); }

    /// <summary>
    /// Positive drops the sign and floors each edge at 1e-4, so mirrored or zero scales still give
    /// a solid box.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Positive(sizeValue.X * scale.X), Positive(sizeValue.Y * scale.Y), Positive(sizeValue.Z * scale.Z));
}
