using System.Numerics;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Draws the frame's meshes in a few calls: every copy of every part is put into world space here
/// and written into a few large meshes kept between frames, each drawn in one call. On software GL
/// every draw, and every copy of an instanced one, costs microseconds before its first triangle: a
/// frame of a few hundred small parts spent more on that than on drawing them. The solid copies go
/// first, without blending (software GL reads and mixes every pixel it blends); then the ground,
/// from its top layer down, so the layers under it fail the depth test before any colour is
/// written; then marks that fade through their vertex colours; the see-through ones after the
/// caller's ground shadows, far to near.
/// </summary>
internal sealed unsafe class MeshBatches(Material material, GlCalls? gl) : IDisposable
{
    /// <summary>Which pass draws a copy.</summary>
    public enum Layer { Solid, Ground, Fading, SeeThrough }

    private readonly record struct Copy(Mesh Part, Matrix4x4 Model, Raylib_cs.Color Colour, float Distance, float Top, int Order);

    private readonly List<Copy> solid = [];
    private readonly List<Copy> ground = [];
    private readonly List<Copy> fading = [];
    private readonly List<Copy> seeThrough = [];
    private readonly List<MergedMesh> merged = [];
    private int used;
    private int added;

    /// <summary>Everything not see-through in one pass, in the scene's order and blended, under raylib's own GL state.</summary>
    public bool Plain { get; set; }

    /// <summary>
    /// The pass for a part: a see-through colour or fading vertex colours need blending; the ground
    /// goes apart only when the depth test's tie rule can be set (<paramref name="groundApart"/>),
    /// or a tie between two layers would fall the other way.
    /// </summary>
    public static Layer LayerOf(byte alpha, bool fades, bool isGround, bool groundApart) =>
        alpha < 255 ? Layer.SeeThrough : fades ? Layer.Fading : isGround && groundApart ? Layer.Ground : Layer.Solid;

    /// <summary>
    /// One copy of a part. <paramref name="groundTop"/> is the top of a flat piece that others stand
    /// on, or NaN; <paramref name="fades"/> says some of the part's vertex colours are see-through.
    /// </summary>
    public void Add(Mesh part, Matrix4x4 world, Raylib_cs.Color colour, Vector3 eye, float groundTop, bool fades)
    {
        var model = world * Space.Mirror;
        var copy = new Copy(part, model, colour, Vector3.DistanceSquared(model.Translation, eye), groundTop, added++);
        var layer = Plain ? LayerOf(colour.A, false, false, false) : LayerOf(colour.A, fades, !float.IsNaN(groundTop), gl is not null);
        var list = layer switch
        {
            Layer.SeeThrough => seeThrough,
            Layer.Fading => fading,
            Layer.Ground => ground,
            _ => solid,
        };
        list.Add(copy);
    }

    /// <summary>Draws the copies that are not see-through, seen from <paramref name="eye"/> (raylib space); the draw calls made.</summary>
    public int DrawOpaque(Vector3 eye)
    {
        used = 0;
        added = 0;
        // Whatever raylib still holds in its own batch goes out under the state it was queued with.
        Rlgl.DrawRenderBatchActive();
        if (!Plain) Rlgl.DisableColorBlend();
        var calls = DrawMerged(solid, eye);
        if (ground.Count > 0 && gl is not null)
        {
            ground.Sort(TopDown);
            // A tie goes to the first drawn, the upper layer: under raylib's rule the later won, and
            // the scene lays its upper layers later.
            gl.DepthTieKeepsFirst(true);
            calls += DrawMerged(ground, eye);
            gl.DepthTieKeepsFirst(false);
        }
        Rlgl.EnableColorBlend();
        calls += DrawMerged(fading, eye);
        solid.Clear();
        ground.Clear();
        fading.Clear();
        return calls;
    }

    /// <summary>Highest top first; of two at one height the one added later first.</summary>
    private static readonly Comparison<Copy> TopDown = (a, b) => a.Top != b.Top ? b.Top.CompareTo(a.Top) : b.Order.CompareTo(a.Order);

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
