using System.Numerics;

namespace Polo.Engine.Replay;

/// <summary>Where one mesh was drawn in a frame: its world placement, and whether it was drawn at all.</summary>
public readonly record struct DrawnPose(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Shown)
{
    public bool IsFinite => Finite.Of(Position) && Finite.Of(Rotation) && Finite.Of(Scale);

    public static DrawnPose Hidden => new(Vector3.Zero, Quaternion.Identity, Vector3.One, false);

    /// <summary>Between two frames: moved smoothly while shown in both, else as the nearer frame was.</summary>
    public static DrawnPose Lerp(DrawnPose a, DrawnPose b, float t)
    {
        if (!a.Shown || !b.Shown) return t < 1f ? a : b;
        return new DrawnPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.Scale, b.Scale, t),
            true);
    }
}
