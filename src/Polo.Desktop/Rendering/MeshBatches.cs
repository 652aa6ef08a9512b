using System.Numerics;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Draws the frame's meshes in a few calls: every copy of every part is put into world space here
/// and written into a few large meshes kept between frames, each drawn in one call. On software GL
/// every draw, and every copy of an instanced one, costs microseconds before its first triangle: a
/// frame of a few hundred small parts spent more on that than on drawing them. The opaque copies go
/// first; the see-through ones after the caller's ground shadows, far to near.
/// </summary>
internal sealed unsafe class MeshBatches(Material material) : IDisposable
{
    private readonly record struct Copy(Mesh Part, Matrix4x4 Model, Raylib_cs.Color Colour, float Distance);

    private readonly List<Copy> opaque = [];
    private readonly List<Copy> seeThrough = [];
    private readonly List<MergedMesh> merged = [];
    private int used;

    public void Add(Mesh part, Matrix4x4 world, Raylib_cs.Color colour, Vector3 eye)
    {
        var model = world * Space.Mirror;
        var copy = new Copy(part, model, colour, Vector3.DistanceSquared(model.Translation, eye));
        (colour.A < 255 ? seeThrough : opaque).Add(copy);
    }

    /// <summary>Draws the opaque copies added since the last frame, seen from <paramref name="eye"/> (raylib space); the draw calls made.</summary>
    public int DrawOpaque(Vector3 eye)
    {
        used = 0;
        var calls = DrawMerged(opaque, eye);
        opaque.Clear();
        return calls;
    }

    /// <summary>The see-through copies, far to near (one draw keeps its triangles' order); the draw calls made.</summary>
    public int DrawSeeThrough()
    {
        seeThrough.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        // Both sides of a see-through surface show.
        var calls = DrawMerged(seeThrough, null);
        seeThrough.Clear();
        return calls;
    }

    private int DrawMerged(List<Copy> copies, Vector3? cullFacingAwayFrom)
    {
        var calls = 0;
        MergedMesh? target = null;
        foreach (var c in copies)
        {
            if (!MergedMesh.Fits(c.Part))
            {
                // Too big to share a 16-bit index range: drawn alone, in order.
                calls += Flush(ref target);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = c.Colour;
                Raylib.DrawMesh(c.Part, material, Matrix4x4.Transpose(c.Model));
                calls++;
                continue;
            }
            if (target is not null && !target.HasRoomFor(c.Part)) calls += Flush(ref target);
            target ??= Next();
            target.Append(c.Part, c.Model, c.Colour, cullFacingAwayFrom);
        }
        return calls + Flush(ref target);
    }

    private MergedMesh Next()
    {
        if (used == merged.Count) merged.Add(new MergedMesh());
        return merged[used++];
    }

    private int Flush(ref MergedMesh? target)
    {
        if (target is null) return 0;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        var calls = target.Draw(material);
        target = null;
        return calls;
    }

    public void Dispose()
    {
        foreach (var m in merged) m.Dispose();
        merged.Clear();
    }
}
