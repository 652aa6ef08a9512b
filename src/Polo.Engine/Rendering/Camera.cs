using System.Numerics;

namespace Polo.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's position along its forward axis. Among the enabled
/// cameras the one with the highest depth draws last, on top; the desktop uses it as the view.
/// </summary>
public sealed class Camera : Behaviour
{
    public float depth { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>
    /// Where a world point falls in this camera's picture of the given width-to-height ratio:
    /// x and y from 0 to 1 across it (0, 0 the lower left corner), z the distance in front of the
    /// camera along its forward axis (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var t = transform;
        var d = world - t.position;
        var ahead = Vector3.Dot(d, t.forward);
        var halfHeight = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Mathf.Deg2Rad / 2f);
        var halfWidth = halfHeight * (aspect > 0f ? aspect : 1f);
        // Points on the camera's plane would divide by zero; any tiny depth keeps the side they lie on.
        var z = MathF.Abs(ahead) < 1e-6f ? 1e-6f : MathF.Abs(ahead);
        var x = Vector3.Dot(d, t.right) / (z * halfWidth);
        var y = Vector3.Dot(d, t.up) / (z * halfHeight);
        return new Vector3(0.5f + x / 2f, 0.5f + y / 2f, ahead);
    }

    /// <summary>The same point in this device's window pixels: origin at the top left, y down; z as above.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Device.Screen;
        var w = Math.Max(1, screen.Width);
        var h = Math.Max(1, screen.Height);
        var v = WorldToViewportPoint(world, (float)w / h);
        return new Vector3(v.X * w, (1f - v.Y) * h, v.Z);
    }

    /// <summary>True when the point is in front of the camera and inside its picture.</summary>
    public static bool InView(Vector3 viewport) =>
        viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;

    /// <summary>The camera that draws on top: the live, enabled one of highest depth; on a tie the later one.</summary>
    public static Camera? Topmost(IEnumerable<Camera> cameras)
    {
        Camera? best = null;
        foreach (var c in cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            if (best is null || c.depth >= best.depth) best = c;
        }
        return best;
    }

    /// <summary>Enabled cameras in drawing order: lowest depth first, scene order on a tie.</summary>
    public static List<Camera> InDrawOrder(IEnumerable<Camera> cameras)
    {
        var list = cameras.Where(c => c.isActiveAndEnabled).Select((c, i) => (c, i)).ToList();
        list.Sort((x, y) => x.c.depth != y.c.depth ? x.c.depth.CompareTo(y.c.depth) : x.i.CompareTo(y.i));
        return [.. list.Select(p => p.c)];
    }
}
