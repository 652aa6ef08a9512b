using System.IO.Compression;
using System.Numerics;
using System.Text;
using Polo.Engine.Rendering;

namespace Polo.Engine.Replay;

/// <summary>
/// Writes captured frames to a recording (<see cref="RecordingFormat"/>) as they come: a frame's
/// changed poses go out when the next frame begins, and the body is flushed every few seconds,
/// so a run that stops early leaves what it wrote readable up to there for anyone mending it.
/// Disposing writes the end mark.
/// </summary>
public sealed class RecordingWriter : IDrawnSink, IDisposable
{
    private const int FlushEveryFrames = 150;

    private readonly Stream file;
    private readonly GZipStream body;
    private readonly BinaryWriter w;
    private readonly int valueCount;
    private readonly Dictionary<Mesh, int> meshIds = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawnPose?> last = [];
    private readonly List<(int Track, DrawnPose Pose)> changes = [];
    private readonly float[] frameValues;
    private DrawnView? frameView;
    private bool inFrame;
    private int frames;
    private double lastTime = double.NegativeInfinity;
    private bool closed;

    public RecordingWriter(Stream file, IReadOnlyList<string> valueNames)
    {
        if (valueNames.Count > RecordingLimits.MaxValues) throw new ArgumentException($"At most {RecordingLimits.MaxValues} values a frame.", nameof(valueNames));
        this.file = file;
        file.Write(RecordingFormat.Magic);
        Span<byte> version = stackalloc byte[2];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(version, RecordingFormat.Version);
        file.Write(version);
        body = new GZipStream(file, CompressionLevel.Optimal, leaveOpen: true);
        w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true);
        valueCount = valueNames.Count;
        frameValues = new float[valueCount];
        w.Write((byte)valueCount);
        foreach (var name in valueNames) WriteName(name);
    }

    public int Frames => frames;

    public int AddLook(DrawnLook look)
    {
        if (look.Materials.Count > RecordingLimits.MaxMaterials) throw new ArgumentException($"At most {RecordingLimits.MaxMaterials} materials.", nameof(look));
        var mesh = look.Mesh.Primitive is { } p ? -1 - (int)p : MeshId(look.Mesh);
        w.Write(RecordingFormat.LookRecord);
        WriteName(look.Name);
        w.Write(mesh);
        w.Write(look.CastShadows);
        w.Write((byte)look.Materials.Count);
        foreach (var m in look.Materials) Write(m.color);
        last.Add(null);
        return last.Count - 1;
    }

    public void BeginFrame(double time, ReadOnlySpan<float> values, DrawnView? view)
    {
        if (!double.IsFinite(time) || time <= lastTime) throw new ArgumentException($"Frame time {time} is not after {lastTime}.", nameof(time));
        if (values.Length != valueCount) throw new ArgumentException($"{values.Length} values for {valueCount} names.", nameof(values));
        EndFrame();
        lastTime = time;
        for (var i = 0; i < values.Length; i++) frameValues[i] = float.IsFinite(values[i]) ? values[i] : 0f;
        frameView = view is { IsFinite: true } ? view : null;
        inFrame = true;
        frames++;
    }

    public void Put(int track, DrawnPose pose)
    {
        if (!inFrame) throw new InvalidOperationException("A pose needs a frame to belong to.");
        // A broken transform is not worth losing the recording for: it is kept as not drawn.
        if (!pose.IsFinite) pose = DrawnPose.Hidden;
        if (last[track] == pose) return;
        last[track] = pose;
        changes.Add((track, pose));
    }

    /// <summary>A frame is written whole once it is complete: the looks it brought were written before it.</summary>
    private void EndFrame()
    {
        if (!inFrame) return;
        w.Write(RecordingFormat.FrameRecord);
        w.Write(lastTime);
        foreach (var v in frameValues) w.Write(v);
        w.Write(frameView is not null);
        if (frameView is { } camera)
        {
            Write(camera.Position);
            Write(camera.Rotation);
            w.Write(camera.FieldOfView);
        }
        w.Write(changes.Count);
        foreach (var (track, pose) in changes)
        {
            w.Write(track);
            w.Write(pose.Shown ? RecordingFormat.Shown : (byte)0);
            Write(pose.Position);
            Write(pose.Rotation);
            Write(pose.Scale);
            Write(pose.Tint);
        }
        changes.Clear();
        inFrame = false;
        if (frames % FlushEveryFrames == 0)
        {
            w.Flush();
            body.Flush();
        }
    }

    private int MeshId(Mesh mesh)
    {
        if (meshIds.TryGetValue(mesh, out var id)) return id;
        id = meshIds.Count;
        meshIds[mesh] = id;
        w.Write(RecordingFormat.MeshRecord);
        WriteName(mesh.name);
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var colours = mesh.colors;
        w.Write(vertices.Length);
        var flags = (byte)((normals.Length == vertices.Length && vertices.Length > 0 ? RecordingFormat.HasNormals : 0) | (colours is not null ? RecordingFormat.HasColours : 0));
        w.Write(flags);
        foreach (var v in vertices) Write(v);
        if ((flags & RecordingFormat.HasNormals) != 0) foreach (var n in normals) Write(n);
        if (colours is not null) foreach (var c in colours) Write(c);
        w.Write(mesh.subMeshCount);
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            w.Write(tris.Length);
            foreach (var i in tris) w.Write(i);
        }
        return id;
    }

    private void WriteName(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        var length = Math.Min(bytes.Length, RecordingLimits.MaxNameBytes);
        // Cut on a character's start, so the name still reads as UTF-8.
        while (length > 0 && length < bytes.Length && (bytes[length] & 0xC0) == 0x80) length--;
        w.Write((byte)length);
        w.Write(bytes, 0, length);
    }

    private void Write(Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private void Write(Quaternion q)
    {
        w.Write(q.X);
        w.Write(q.Y);
        w.Write(q.Z);
        w.Write(q.W);
    }

    private void Write(Color c)
    {
        w.Write(c.r);
        w.Write(c.g);
        w.Write(c.b);
        w.Write(c.a);
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        EndFrame();
        w.Write(RecordingFormat.EndRecord);
        w.Write(frames);
        w.Dispose();
        body.Dispose();
        file.Dispose();
    }
}
