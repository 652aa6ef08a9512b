using System.Numerics;
using Polo.Engine.Rendering;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// A soft dark disc on the ground under every mesh that is off it: cheap, and enough to show
/// where a ball or a rider is in the air.
/// </summary>
internal static class BlobShadows
{
    public const float GroundHeight = 0f;
    private const float Lift = 0.015f;
    private const float MinClearance = 0.02f;
    private const float MaxSize = 4f;
    private const float FadeHeight = 6f;
    private const float Darkness = 0.32f;
    private const int Segments = 20;

    /// <summary>Where a mesh's shadow falls: centre on the ground, radius and opacity; null for none.</summary>
    public static (Vector2 Centre, float Radius, float Alpha)? Shadow(Vector3 min, Vector3 max)
    {
        var clearance = min.Y - GroundHeight;
        var size = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (clearance < MinClearance || clearance > FadeHeight || size > MaxSize || size <= 0) return null;
        var alpha = Darkness * (1f - clearance / FadeHeight);
        return (new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2), size * 0.55f, alpha);
    }

    public static void Draw(List<(MeshRenderer Renderer, Matrix4x4 World)> meshes)
    {
        foreach (var (renderer, world) in meshes)
        {
            if (!renderer.castShadows || renderer.mesh is not { } mesh) continue;
            var (lo, hi) = mesh.Bounds;
            var (min, max) = WorldBounds(lo, hi, world);
            if (Shadow(min, max) is not { } s) continue;
            Disc(s.Centre, s.Radius, s.Alpha);
        }
    }

    public static (Vector3 Min, Vector3 Max) WorldBounds(Vector3 lo, Vector3 hi, Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private static void Disc(Vector2 centre, float radius, float alpha)
    {
        var inner = (byte)(alpha * 255);
        var y = GroundHeight + Lift;
        var c = Space.ToRaylib(new Vector3(centre.X, y, centre.Y));
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < Segments; i++)
        {
            var a0 = MathF.Tau * i / Segments;
            var a1 = MathF.Tau * (i + 1) / Segments;
            Rlgl.Color4ub(0, 0, 0, inner);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(c.X + MathF.Cos(a0) * radius, y, c.Z + MathF.Sin(a0) * radius);
            Rlgl.Vertex3f(c.X + MathF.Cos(a1) * radius, y, c.Z + MathF.Sin(a1) * radius);
        }
        Rlgl.End();
    }
}
