using System.Numerics;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// One GPU mesh refilled every frame with many parts already in world space, so they go in one
/// draw. Raylib indexes with 16 bits, so one holds at most 65535 vertices.
/// </summary>
internal sealed unsafe class MergedMesh : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;
    // Round parts use under two triangles a vertex; room for three.
    private const int MaxIndices = MaxVertices * 9;

    private Mesh mesh;
    private int vertices;
    private int indices;

    public MergedMesh()
    {
        mesh = new Mesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
    }

    public static bool Fits(Mesh part) => part.VertexCount <= MaxVertices && part.TriangleCount * 3 <= MaxIndices;

    public bool HasRoomFor(Mesh part) => vertices + part.VertexCount <= MaxVertices && indices + part.TriangleCount * 3 <= MaxIndices;

    /// <summary>
    /// Writes the part moved by <paramref name="model"/> (raylib space) and tinted by <paramref name="colour"/>.
    /// With <paramref name="eye"/>, triangles facing away from it are left out here, as GL would cull them
    /// after paying to set each one up.
    /// </summary>
    public void Append(Mesh part, Matrix4x4 model, Raylib_cs.Color colour, Vector3? eye = null)
    {
        // Normals go by the inverse transpose, or a squashed sphere would be lit as the round one.
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var n = part.VertexCount;
        var fromPositions = (Vector3*)part.Vertices;
        var fromNormals = (Vector3*)part.Normals;
        var fromColours = (Raylib_cs.Color*)part.Colors;
        var toPositions = (Vector3*)mesh.Vertices + vertices;
        var toNormals = (Vector3*)mesh.Normals + vertices;
        var toColours = (Raylib_cs.Color*)mesh.Colors + vertices;
        for (var i = 0; i < n; i++)
        {
            toPositions[i] = Vector3.Transform(fromPositions[i], model);
            toNormals[i] = Vector3.TransformNormal(fromNormals[i], normalMatrix);
            toColours[i] = fromColours == null ? colour : Tint(fromColours[i], colour);
        }
        var count = part.TriangleCount * 3;
        var fromIndices = part.Indices;
        var toIndices = mesh.Indices + indices;
        var start = (ushort)vertices;
        var kept = 0;
        if (eye is { } e)
        {
            for (var i = 0; i < count; i += 3)
            {
                var a = toPositions[fromIndices[i]];
                var b = toPositions[fromIndices[i + 1]];
                var c = toPositions[fromIndices[i + 2]];
                // Front faces wind counter-clockwise seen from the eye (raylib culls the others).
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), e - a) <= 0) continue;
                toIndices[kept] = (ushort)(fromIndices[i] + start);
                toIndices[kept + 1] = (ushort)(fromIndices[i + 1] + start);
                toIndices[kept + 2] = (ushort)(fromIndices[i + 2] + start);
                kept += 3;
            }
        }
        else
        {
            for (var i = 0; i < count; i++) toIndices[i] = (ushort)(fromIndices[i] + start);
            kept = count;
        }
        vertices += n;
        indices += kept;
    }

    /// <summary>Sends what was appended and draws it; the draw calls made (0 when empty).</summary>
    public int Draw(Material material)
    {
        if (indices == 0) return 0;
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertices * sizeof(Raylib_cs.Color), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, indices * sizeof(ushort), 0);
        var filled = mesh;
        filled.TriangleCount = indices / 3;
        Raylib.DrawMesh(filled, material, Matrix4x4.Identity);
        vertices = 0;
        indices = 0;
        return 1;
    }

    private static Raylib_cs.Color Tint(Raylib_cs.Color a, Raylib_cs.Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public void Dispose() => Raylib.UnloadMesh(mesh);
}
