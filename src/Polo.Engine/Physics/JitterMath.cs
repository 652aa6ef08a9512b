using System.Numerics;
using Jitter2.LinearMath;

namespace Polo.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// World pose of a transform by walking up its parents: cheaper than the matrix-based
    /// position and rotation, which rebuild the parent chain once each.
    /// </summary>
    public static void WorldPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        position = t.localPosition;
        rotation = t.localRotation;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            position = Vector3.Transform(position * p.localScale, p.localRotation) + p.localPosition;
            rotation = p.localRotation * rotation;
        }
        if (t.parent is not null) rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>World-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in dt.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        var s = axis.Length(); // sin(angle / 2)
        if (s < 1e-7f) return Vector3.Zero;
        // A step turns a rider by a few degrees at most: angle = 2 asin(s) ~ 2 s (1 + s^2 / 6) there.
        if (s < 0.05f) return axis * (2f * (1f + s * s / 6f) / dt);
        var angle = 2f * MathF.Asin(MathF.Min(s, 1f));
        return axis / s * (angle / dt);
    }
}
