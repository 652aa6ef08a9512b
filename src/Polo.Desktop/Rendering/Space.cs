using System.Numerics;
using Polo.Engine;

namespace Polo.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (+x is to the right looking along +z); raylib's is right-handed.
/// Mirroring x on the way in keeps the picture matching the coordinates.
/// </summary>
internal static class Space
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>A world matrix in raylib's layout (raylib keeps the transpose of System.Numerics).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
