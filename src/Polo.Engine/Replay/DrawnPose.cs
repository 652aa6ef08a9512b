using System.Numerics;

namespace Polo.Engine.Replay;

/// <summary>
/// Where one mesh was drawn in a frame: its world placement, whether it was drawn at all, and the
/// colour of its first material (a shadow that fades, a look that is tinted).
/// </summary>
public readonly record struct DrawnPose(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Shown, Color Tint)
{
    public bool IsFinite => Finite.Of(Position) && Finite.Of(Rotation) && Finite.Of(Scale) && Finite.Of(Tint);

    public static DrawnPose Hidden => new(Vector3.Zero, Quaternion.Identity, Vector3.One, false, Color.White);

    /// <summary>Between two frames: moved smoothly while shown in both, else as the nearer frame was.</summary>
    public static DrawnPose Lerp(DrawnPose a, DrawnPose b, float t)
    {
        if (!a.Shown || !b.Shown) return t < 1f ? a : b;
        return new DrawnPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.Scale, b.Scale, t),
            true,
            Color.Lerp(a.Tint, b.Tint, t));
    }
}
