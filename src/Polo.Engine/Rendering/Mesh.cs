using System.Numerics;

namespace Polo.Engine.Rendering;

/// <summary>
/// Triangles in local coordinates: vertices, normals, optional per-vertex colours and one index list
/// per submesh (each submesh is drawn with its own material slot). The shared primitive meshes
/// cannot be edited, so one change cannot repaint every cube in the scene.
/// </summary>
public sealed class Mesh
{
    private Vector3[] verticesValue = [];
    private Vector3[] normalsValue = [];
    private Color[]? colorsValue;
    private readonly List<int[]> submeshes = [[]];
    private (Vector3 Min, Vector3 Max)? boundsValue;
    private int boundsVersion;

    public Mesh(string name = "Mesh") => this.name = name;

    internal Mesh(PrimitiveType primitive, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        name = primitive.ToString();
        verticesValue = vertices;
        normalsValue = normals;
        submeshes[0] = triangles;
        Primitive = primitive;
    }

    public string name { get; set; }

    /// <summary>Set on the shared primitive meshes; null for generated ones.</summary>
    public PrimitiveType? Primitive { get; }

    /// <summary>
    /// Grows on every edit, so a renderer knows when to upload again. Arrays changed in place are
    /// not noticed: assign them again, as with any mesh API.
    /// </summary>
    public int Version { get; private set; }

    public int vertexCount => verticesValue.Length;
    public int subMeshCount => submeshes.Count;

    public Vector3[] vertices
    {
        get => verticesValue;
        set { Edit(); verticesValue = value ?? []; }
    }

    public Vector3[] normals
    {
        get => normalsValue;
        set { Edit(); normalsValue = value ?? []; }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? colors
    {
        get => colorsValue;
        set { Edit(); colorsValue = value; }
    }

    /// <summary>All submeshes' indices together (setting it leaves a single submesh).</summary>
    public int[] triangles
    {
        get => submeshes.Count == 1 ? submeshes[0] : [.. submeshes.SelectMany(s => s)];
        set
        {
            Edit();
            submeshes.Clear();
            submeshes.Add(value ?? []);
        }
    }

    public static Mesh Create(PrimitiveType primitive) => PrimitiveMeshes.Get(primitive);

    /// <summary>The same primitive in fewer triangles, for a renderer to draw where it shows small; a cube is the same at every detail.</summary>
    public static Mesh Create(PrimitiveType primitive, PrimitiveDetail detail) => PrimitiveMeshes.Get(primitive, detail);

    /// <summary>Joins transformed copies of primitives into one mesh, each copy its own submesh (material slot).</summary>
    public static Mesh Combine(string name, params (PrimitiveType Type, Matrix4x4 Transform)[] parts)
    {
        var mesh = new Mesh(name);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var submeshes = new List<int[]>();
        foreach (var (type, m) in parts)
        {
            var source = Create(type);
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var offset = vertices.Count;
            vertices.AddRange(source.vertices.Select(v => Vector3.Transform(v, m)));
            normals.AddRange(source.normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix))));
            submeshes.Add([.. source.triangles.Select(i => i + offset)]);
        }
        mesh.vertices = [.. vertices];
        mesh.normals = [.. normals];
        mesh.SetSubMeshCount(submeshes.Count);
        for (var s = 0; s < submeshes.Count; s++) mesh.SetTriangles(submeshes[s], s);
        return mesh;
    }

    public int[] GetTriangles(int submesh) => submeshes[submesh];

    public void SetTriangles(int[] indices, int submesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentOutOfRangeException.ThrowIfNegative(submesh);
        Edit();
        while (submeshes.Count <= submesh) submeshes.Add([]);
        submeshes[submesh] = indices;
    }

    /// <summary>Sets the number of submeshes; new ones start empty, extra ones are dropped.</summary>
    public void SetSubMeshCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        Edit();
        while (submeshes.Count < count) submeshes.Add([]);
        if (submeshes.Count > count) submeshes.RemoveRange(count, submeshes.Count - count);
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        foreach (var tris in submeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
                var face = Vector3.Cross(verticesValue[b] - verticesValue[a], verticesValue[c] - verticesValue[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>The box around every vertex, in local coordinates (worked out once per edit; renderers ask every frame).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (boundsVersion != Version || boundsValue is null)
            {
                boundsValue = MeasureBounds();
                boundsVersion = Version;
            }
            return boundsValue.Value;
        }
    }

    private (Vector3 Min, Vector3 Max) MeasureBounds()
    {
        if (verticesValue.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in verticesValue)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>Why the mesh cannot be drawn as it stands, or null when it can.</summary>
    public string? Problem()
    {
        if (normalsValue.Length != 0 && normalsValue.Length != verticesValue.Length) return $"{name}: {normalsValue.Length} normals for {verticesValue.Length} vertices";
        if (colorsValue is { } c && c.Length != verticesValue.Length) return $"{name}: {c.Length} colours for {verticesValue.Length} vertices";
        for (var s = 0; s < submeshes.Count; s++)
        {
            var tris = submeshes[s];
            if (tris.Length % 3 != 0) return $"{name}: submesh {s} has {tris.Length} indices, not a multiple of 3";
            foreach (var i in tris)
            {
                if ((uint)i >= (uint)verticesValue.Length) return $"{name}: submesh {s} refers to vertex {i} of {verticesValue.Length}";
            }
        }
        return null;
    }

    private void Edit()
    {
        if (Primitive is not null) throw new InvalidOperationException($"The {name} primitive is shared; make a new Mesh to edit.");
        Version++;
    }

    public override string ToString() => name;
}
