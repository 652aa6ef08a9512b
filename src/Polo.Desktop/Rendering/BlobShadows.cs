using System.Numerics;
using Polo.Engine.Rendering;

namespace Polo.Desktop.Rendering;

/// <summary>
/// A soft dark disc on the ground under every mesh that is off it: cheap, and enough to show
/// where a ball or a rider is in the air. The ground is the top of the highest flat piece under the
/// disc's centre that casts no shadow of its own (turf, stripes, chalk, not a ball); with none, height 0.
/// </summary>
internal static class BlobShadows
{
    public const float GroundHeight = 0f;
    private const float Lift = 0.015f;
    private const float MinClearance = 0.02f;
    private const float MaxSize = 4f;
    private const float FadeHeight = 6f;
    private const float Darkness = 0.32f;
    // What counts as ground to fall on: thin and wider than a ball.
    private const float MaxGroundThickness = 0.25f;
    private const float MinGroundSpan = 1f;

    /// <summary>Where a mesh's shadow falls: centre on the ground, radius and opacity; null for none.</summary>
    public static (Vector2 Centre, float Radius, float Alpha)? Shadow(Vector3 min, Vector3 max, float ground = GroundHeight)
    {
        var clearance = min.Y - ground;
        var size = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (clearance < MinClearance || clearance > FadeHeight || size > MaxSize || size <= 0) return null;
        var alpha = Darkness * (1f - clearance / FadeHeight);
        return (new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2), size * 0.55f, alpha);
    }

    /// <summary>The top of the highest receiver under <paramref name="at"/> that is not above <paramref name="below"/>.</summary>
    public static float GroundUnder(Vector2 at, float below, List<(Vector3 Min, Vector3 Max)> receivers)
    {
        var ground = float.NegativeInfinity;
        foreach (var (min, max) in receivers)
        {
            if (at.X < min.X || at.X > max.X || at.Y < min.Z || at.Y > max.Z) continue;
            if (max.Y <= below && max.Y > ground) ground = max.Y;
        }
        return float.IsNegativeInfinity(ground) ? GroundHeight : ground;
    }

    public static bool IsGround(Vector3 min, Vector3 max) =>
        max.Y - min.Y <= MaxGroundThickness && MathF.Max(max.X - min.X, max.Z - min.Z) >= MinGroundSpan;

    // Kept between frames: the draw allocates nothing once it has seen the scene.
    private static readonly List<(Vector3 Min, Vector3 Max)> Receivers = [];

    public static void Draw(List<(MeshRenderer Renderer, Matrix4x4 World)> meshes, ShadowDiscs discs)
    {
        Receivers.Clear();
        foreach (var (renderer, world) in meshes)
        {
            if (renderer.castShadows || renderer.mesh is not { } mesh) continue;
            var (lo, hi) = mesh.Bounds;
            var (min, max) = WorldBounds(lo, hi, world);
            if (IsGround(min, max)) Receivers.Add((min, max));
        }
        foreach (var (renderer, world) in meshes)
        {
            if (!renderer.castShadows || renderer.mesh is not { } mesh) continue;
            var (lo, hi) = mesh.Bounds;
            var (min, max) = WorldBounds(lo, hi, world);
            var ground = GroundUnder(new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2), min.Y, Receivers);
            if (Shadow(min, max, ground) is not { } s) continue;
            discs.Add(Space.ToRaylib(new Vector3(s.Centre.X, ground + Lift, s.Centre.Y)), s.Radius, s.Alpha);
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
}
