using System.Numerics;

namespace Polo.Engine.Replay;

/// <summary>The camera a frame was seen through.</summary>
public readonly record struct DrawnView(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public bool IsFinite => Finite.Of(Position) && Finite.Of(Rotation) && float.IsFinite(FieldOfView);

    public static DrawnView Lerp(DrawnView a, DrawnView b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
