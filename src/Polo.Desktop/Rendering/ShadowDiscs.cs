using System.Numerics;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// The frame's blob shadows as one mesh: each disc a fan, dark at its centre and clear at its
/// rim, written into a buffer kept between frames and drawn in one call instead of a few dozen
/// vertices handed to raylib one by one.
/// </summary>
internal sealed unsafe class ShadowDiscs : IDisposable
{
    private const int Segments = 20;
    private const int VerticesPerDisc = Segments + 1;
    // Raylib indexes with 16 bits; far more discs than any scene casts.
    private const int MaxDiscs = ushort.MaxValue / VerticesPerDisc;

    private Mesh mesh;
    private int capacity;
    private int count;

    /// <summary>A disc on the ground at <paramref name="centre"/> (raylib space), its centre's opacity 0..1.</summary>
    public void Add(Vector3 centre, float radius, float alpha)
    {
        if (count == MaxDiscs) return;
        if (count == capacity) Grow();
        var positions = (Vector3*)mesh.Vertices + count * VerticesPerDisc;
        var colours = (Raylib_cs.Color*)mesh.Colors + count * VerticesPerDisc;
        positions[0] = centre;
        colours[0] = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(alpha * 255));
        for (var i = 0; i < Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / Segments);
            positions[1 + i] = new Vector3(centre.X + cos * radius, centre.Y, centre.Z + sin * radius);
            colours[1 + i] = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0);
        }
        count++;
    }

    /// <summary>
    /// Draws the discs added since the last call and forgets them; the draw calls made. The world's
    /// own material will do (black stays black under any light), and saves GL a change of shader.
    /// </summary>
    public int Draw(Material material)
    {
        if (count == 0) return 0;
        var vertices = count * VerticesPerDisc;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * sizeof(Raylib_cs.Color), 0);
        var part = mesh;
        part.TriangleCount = count * Segments;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        count = 0;
        return 1;
    }

    private void Grow()
    {
        var discs = Math.Min(MaxDiscs, Math.Max(64, capacity * 2));
        var grown = new Mesh(discs * VerticesPerDisc, discs * Segments);
        grown.AllocVertices();
        grown.AllocNormals();
        grown.AllocColors();
        grown.AllocIndices();
        if (capacity > 0)
        {
            // This frame's discs so far move over.
            var written = count * VerticesPerDisc;
            Buffer.MemoryCopy(mesh.Vertices, grown.Vertices, (long)discs * VerticesPerDisc * sizeof(Vector3), (long)written * sizeof(Vector3));
            Buffer.MemoryCopy(mesh.Colors, grown.Colors, (long)discs * VerticesPerDisc * sizeof(Raylib_cs.Color), (long)written * sizeof(Raylib_cs.Color));
            Raylib.UnloadMesh(mesh);
        }
        mesh = grown;
        // Lit as ground: a shader that lights by normal must not divide by a zero one.
        var normals = mesh.NormalsAs<Vector3>();
        for (var v = 0; v < normals.Length; v++) normals[v] = Vector3.UnitY;
        var indices = mesh.IndicesAs<ushort>();
        for (var d = 0; d < discs; d++)
        {
            var centre = d * VerticesPerDisc;
            for (var i = 0; i < Segments; i++)
            {
                var t = (d * Segments + i) * 3;
                indices[t] = (ushort)centre;
                indices[t + 1] = (ushort)(centre + 1 + i);
                indices[t + 2] = (ushort)(centre + 1 + (i + 1) % Segments);
            }
        }
        Raylib.UploadMesh(ref mesh, true);
        capacity = discs;
    }

    public void Dispose()
    {
        if (capacity > 0) Raylib.UnloadMesh(mesh);
        capacity = 0;
    }
}
