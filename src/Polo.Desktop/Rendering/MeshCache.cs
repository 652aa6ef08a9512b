using System.Numerics;
using Polo.Engine;
using Raylib_cs;
using EngineMesh = Polo.Engine.Rendering.Mesh;

namespace Polo.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, one raylib mesh per submesh, uploaded once and again only
/// after the mesh changes. Meshes not drawn for a while are freed.
/// </summary>
internal sealed class MeshCache(Log log) : IDisposable
{
    private const int FramesBeforeUnload = 600;
    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineMesh> reported = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public sealed class Entry
    {
        public required Mesh?[] Parts { get; init; }

        /// <summary>Per part: some vertex colour is see-through (a mark fading at its rim), so it needs blending.</summary>
        public required bool[] Fading { get; init; }

        public int Version { get; init; }
        public int LastUsed { get; set; }
    }

    public int Count => entries.Count;

    /// <summary>Submeshes sent to the GPU so far; stays flat while nothing new appears in the scene.</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded submeshes (a null part has no triangles), or null when the mesh cannot be drawn.</summary>
    public Entry? Get(EngineMesh mesh)
    {
        if (entries.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e;
            Unload(e);
            entries.Remove(mesh);
        }
        if (mesh.Problem() is { } problem)
        {
            if (reported.Add(mesh)) log.Error($"Cannot draw mesh {problem}");
            return null;
        }
        if (TooLarge(mesh) is { } size)
        {
            if (reported.Add(mesh)) log.Error($"Cannot draw mesh {mesh.name}: {size}");
            return null;
        }
        var parts = new Mesh?[mesh.subMeshCount];
        var fading = new bool[parts.Length];
        for (var s = 0; s < parts.Length; s++)
        {
            var triangles = mesh.GetTriangles(s);
            parts[s] = Upload(mesh, triangles);
            fading[s] = Fades(mesh, triangles);
        }
        Uploads += parts.Length;
        var entry = new Entry { Parts = parts, Fading = fading, Version = mesh.Version, LastUsed = frame };
        entries[mesh] = entry;
        return entry;
    }

    /// <summary>Whether a vertex of these triangles has a colour that is see-through once it is a byte.</summary>
    public static bool Fades(EngineMesh mesh, int[] triangles) =>
        mesh.colors is { } colors && triangles.Any(i => Space.ToByte(colors[i].a) < 255);

    /// <summary>Call once a frame; frees meshes nobody drew recently.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (mesh, e) in entries.Where(p => frame - p.Value.LastUsed > FramesBeforeUnload).ToList())
        {
            Unload(e);
            entries.Remove(mesh);
        }
    }

    /// <summary>
    /// Copies the vertices one submesh uses. Indices are reversed on the way: the mirror into
    /// raylib's space flips the winding, and raylib culls clockwise faces.
    /// </summary>
    private static unsafe Mesh? Upload(EngineMesh source, int[] triangles)
    {
        if (triangles.Length == 0) return null;
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (var i in triangles)
        {
            if (remap.TryAdd(i, order.Count)) order.Add(i);
        }

        var mesh = new Mesh(order.Count, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var hasNormals = source.normals.Length == source.vertexCount;
        for (var k = 0; k < order.Count; k++)
        {
            positions[k] = source.vertices[order[k]];
            normals[k] = hasNormals ? source.normals[order[k]] : Vector3.UnitY;
        }
        if (source.colors is { } colors)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<Raylib_cs.Color>();
            for (var k = 0; k < order.Count; k++) c[k] = Space.ToRaylib(colors[order[k]]);
        }
        var indices = mesh.IndicesAs<ushort>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            indices[t] = (ushort)remap[triangles[t]];
            indices[t + 1] = (ushort)remap[triangles[t + 2]];
            indices[t + 2] = (ushort)remap[triangles[t + 1]];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Raylib indexes with 16 bits, so one submesh may use at most 65535 distinct vertices.</summary>
    private static string? TooLarge(EngineMesh mesh)
    {
        if (mesh.vertexCount <= ushort.MaxValue) return null;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var used = mesh.GetTriangles(s).Distinct().Count();
            if (used > ushort.MaxValue) return $"submesh {s} uses {used} vertices, more than {ushort.MaxValue}";
        }
        return null;
    }

    private static void Unload(Entry e)
    {
        foreach (var part in e.Parts)
        {
            if (part is { } m) Raylib.UnloadMesh(m);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }
}
