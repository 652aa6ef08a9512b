using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Draws the frame's meshes a part at a time: every copy of one uploaded part (a horse's legs, the
/// riders' bodies, the boards) goes in one instanced draw, its matrices and colour read per copy
/// from one buffer that is filled once a frame. On software GL a draw's fixed cost, not its
/// triangles, is what a frame of a few hundred small parts spends.
/// </summary>
internal sealed unsafe class MeshBatches(LitShader shader) : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(Copy);

    [StructLayout(LayoutKind.Sequential)]
    private struct Copy
    {
        // GL reads a mat4 attribute column by column; a System.Numerics matrix written as it is
        // stored holds the GL columns in its rows.
        public Matrix4x4 model;
        public Vector3 normal0, normal1, normal2;
        public Raylib_cs.Color colour;
    }

    private sealed class Batch
    {
        public Mesh Part { get; set; }
        public List<Copy> Copies { get; } = [];
    }

    // Kept between frames so a steady scene allocates nothing; keyed by the part's vertex array.
    private readonly Dictionary<uint, Batch> byPart = [];
    private readonly List<Batch> opaque = [];
    private readonly List<(Mesh Part, Copy Copy, float Distance)> transparent = [];
    private Copy[] staging = new Copy[256];
    private uint buffer;
    private int capacity;
    private int seeThroughStart;

    public void Add(Mesh part, Matrix4x4 world, Raylib_cs.Color colour, Vector3 eye)
    {
        var model = world * Space.Mirror;
        var copy = new Copy { model = model, colour = colour };
        // The normal matrix is the inverse transpose; stored by GL columns that is the inverse's columns.
        if (Matrix4x4.Invert(model, out var inverse))
        {
            copy.normal0 = new Vector3(inverse.M11, inverse.M21, inverse.M31);
            copy.normal1 = new Vector3(inverse.M12, inverse.M22, inverse.M32);
            copy.normal2 = new Vector3(inverse.M13, inverse.M23, inverse.M33);
        }
        if (colour.A < 255)
        {
            transparent.Add((part, copy, Vector3.DistanceSquared(model.Translation, eye)));
            return;
        }
        if (!byPart.TryGetValue(part.VaoId, out var batch))
        {
            batch = new Batch();
            byPart[part.VaoId] = batch;
        }
        // Two live parts never share a vertex array, so whatever holds this one now is the part.
        batch.Part = part;
        if (batch.Copies.Count == 0) opaque.Add(batch);
        batch.Copies.Add(copy);
    }

    /// <summary>
    /// Draws the opaque copies added since the last frame and uploads the see-through ones for
    /// <see cref="DrawSeeThrough"/>, which the caller runs once ground shadows are down. The draw calls made.
    /// </summary>
    public int DrawOpaque()
    {
        var count = transparent.Count;
        foreach (var b in opaque) count += b.Copies.Count;
        if (count == 0) return 0;
        // Far ones first, so nearer see-through surfaces blend over them.
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));

        if (staging.Length < count) staging = new Copy[Math.Max(count, staging.Length * 2)];
        var n = 0;
        foreach (var b in opaque)
        {
            CollectionsMarshal.AsSpan(b.Copies).CopyTo(staging.AsSpan(n));
            n += b.Copies.Count;
        }
        seeThroughStart = n;
        foreach (var t in transparent) staging[n++] = t.Copy;
        Upload(count);

        Begin();
        var first = 0;
        foreach (var b in opaque)
        {
            DrawCopies(b.Part, first, b.Copies.Count);
            first += b.Copies.Count;
            b.Copies.Clear();
        }
        var calls = opaque.Count;
        opaque.Clear();
        End();
        return calls;
    }

    /// <summary>The see-through copies, far to near; a run of one part stays one draw. The draw calls made.</summary>
    public int DrawSeeThrough()
    {
        if (transparent.Count == 0) return 0;
        Begin();
        var calls = 0;
        var first = seeThroughStart;
        for (var i = 0; i < transparent.Count;)
        {
            var run = 1;
            while (i + run < transparent.Count && transparent[i + run].Part.VaoId == transparent[i].Part.VaoId) run++;
            DrawCopies(transparent[i].Part, first, run);
            calls++;
            first += run;
            i += run;
        }
        transparent.Clear();
        End();
        return calls;
    }

    private void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        shader.Begin();
    }

    private static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private void Upload(int count)
    {
        var bytes = count * Stride;
        if (bytes > capacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            capacity = Math.Max(bytes, capacity * 2);
            buffer = Rlgl.LoadVertexBuffer(null, capacity, true);
        }
        fixed (Copy* data = staging) Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
    }

    private void DrawCopies(Mesh part, int first, int count)
    {
        var white = new Vector4(1f);
        Rlgl.EnableVertexArray(part.VaoId);
        // A part without colours of its own reads the attribute's constant: white, not GL's black.
        if (part.Colors == null && shader.VertexColorLocation >= 0)
            Rlgl.SetVertexAttributeDefault(shader.VertexColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.EnableVertexBuffer(buffer);
        var offset = first * Stride;
        for (var c = 0; c < 4; c++)
            PerCopy(shader.ModelLocation + c, 4, GlFloat, false, offset + c * 16);
        for (var c = 0; c < 3; c++)
            PerCopy(shader.NormalLocation + c, 3, GlFloat, false, offset + 64 + c * 12);
        PerCopy(shader.ColorLocation, 4, GlUnsignedByte, true, offset + 100);
        Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
    }

    private static void PerCopy(int location, int size, int type, bool normalised, int offset)
    {
        var l = (uint)location;
        Rlgl.SetVertexAttribute(l, size, type, normalised, Stride, offset);
        Rlgl.EnableVertexAttribute(l);
        Rlgl.SetVertexAttributeDivisor(l, 1);
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }
}
