using Polo.Engine.Rendering;

namespace Polo.Engine.Replay;

/// <summary>
/// Takes what a frame draws under some roots: every mesh renderer's world pose, and whether it is
/// drawn (active, enabled, not destroyed). A renderer is one track for as long as it keeps its
/// mesh; one that is gone or hidden is put as hidden once.
/// </summary>
public sealed class DrawnCapture
{
    private readonly IDrawnSink sink;
    private readonly Dictionary<MeshRenderer, int> trackOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer Renderer, Mesh Mesh, int Seen)> tracks = [];
    private int frame;

    public DrawnCapture(IDrawnSink sink) => this.sink = sink;

    /// <summary>The renderer each track was taken from, for a viewer that hides the live ones.</summary>
    public MeshRenderer RendererOf(int track) => tracks[track].Renderer;

    /// <summary>The track a renderer is drawn as, or -1 when it has not been captured.</summary>
    public int TrackOf(MeshRenderer renderer) => trackOf.TryGetValue(renderer, out var id) ? id : -1;

    public int TrackCount => tracks.Count;

    public void Capture(IEnumerable<GameObject> roots, double time, ReadOnlySpan<float> values, DrawnView? view)
    {
        sink.BeginFrame(time, values, view);
        frame++;
        foreach (var root in roots)
        {
            if (root.IsAlive()) Visit(root.transform);
        }
        for (var id = 0; id < tracks.Count; id++)
        {
            var (renderer, _, seen) = tracks[id];
            if (seen == frame) continue;
            sink.Put(id, DrawnPose.Hidden);
            if (renderer.IsDestroyed) trackOf.Remove(renderer);
        }
    }

    private void Visit(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        // By index: an enumerator through the interface would be garbage on every object, every frame.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer { IsDestroyed: false, enabled: true, mesh: { } mesh } r) continue;
            var id = Track(r, mesh);
            tracks[id] = (r, mesh, frame);
            sink.Put(id, new DrawnPose(t.position, t.rotation, t.lossyScale, true, r.materialCount > 0 ? r.material.color : Color.White));
        }
        foreach (var child in t.Children) Visit(child);
    }

    private int Track(MeshRenderer r, Mesh mesh)
    {
        if (trackOf.TryGetValue(r, out var id) && ReferenceEquals(tracks[id].Mesh, mesh)) return id;
        id = sink.AddLook(new DrawnLook(r.gameObject.name, mesh, [.. r.sharedMaterials.Select(m => new Material(m))], r.castShadows));
        if (id != tracks.Count) throw new InvalidOperationException($"The sink numbered a look {id}, not {tracks.Count}.");
        tracks.Add((r, mesh, 0));
        trackOf[r] = id;
        return id;
    }
}
