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
