using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Polo.Engine.Physics;

/// <summary>A capsule: <see cref="height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius { get => radiusValue; set => Change(ref radiusValue, value); }
    public float height { get => heightValue; set => Change(ref heightValue, value); }

    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction { get => directionValue; set => Change(ref directionValue, Math.Clamp(value, 0, 2)); }

    // The physics capsule lies along its local y axis; turn it onto the chosen one.
    internal override Quaternion ShapeRotation => directionValue switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, r1, r2) = directionValue switch
        {
            0 => (a.X, a.Y, a.Z),
            2 => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        var r = Positive(radiusValue * MathF.Max(r1, r2));
        var length = MathF.Max(heightValue * along - 2f * r, 0f);
        return new CapsuleShape(r, Positive(length));
    }
}
