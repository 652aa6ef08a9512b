/*
 * Supplies a Jitter2 sphere for collision, sized from a settable radius and the given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Polo.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius { get => radiusValue; set => Change(ref radiusValue, value); }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // A sphere cannot stretch unevenly, so the largest axis wins: scale (1, -3, 2) gives 3,
        // turning radius 0.5 into 1.5.
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(Positive(radiusValue * s));
    }
}
