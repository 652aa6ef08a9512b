using System.IO.Compression;
using System.Numerics;
using System.Text;
using Polo.Engine.Rendering;

namespace Polo.Engine.Replay;

/// <summary>
/// Reads a recording (<see cref="RecordingFormat"/>) back into a <see cref="DrawnHistory"/>. It
/// never throws on what the file holds: a foreign, damaged, cut-off or oversized file, a count
/// past <see cref="RecordingLimits"/>, a number that is not finite or a frame out of order gives
/// a problem in words instead.
/// </summary>
public static class RecordingReader
{
    /// <param name="file">The recording.</param>
    /// <param name="maxBodyBytes">The most its body may unpack to; <see cref="RecordingLimits.MaxBodyBytes"/> unless a caller wants less.</param>
    public static (DrawnHistory? History, string? Problem) Read(Stream file, long maxBodyBytes = RecordingLimits.MaxBodyBytes)
    {
        try
        {
            return (ReadBody(file, maxBodyBytes), null);
        }
        catch (BadRecording e)
        {
            return (null, e.Message);
        }
        catch (EndOfStreamException)
        {
            return (null, "it ends early: the file was cut off, or its recording never finished");
        }
        catch (InvalidDataException)
        {
            return (null, "it is damaged: its compressed body does not check out");
        }
        catch (IOException e)
        {
            return (null, "it cannot be read: " + e.Message);
        }
    }

    private static DrawnHistory ReadBody(Stream file, long maxBodyBytes)
    {
        Span<byte> head = stackalloc byte[RecordingFormat.Magic.Length + 2];
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..RecordingFormat.Magic.Length].SequenceEqual(RecordingFormat.Magic))
            throw new BadRecording("it is not a Polo recording");
        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(head[RecordingFormat.Magic.Length..]);
        if (version != RecordingFormat.Version)
            throw new BadRecording($"it is a recording of version {version}; this game reads version {RecordingFormat.Version}");
        using var body = new CappedStream(new GZipStream(file, CompressionMode.Decompress, leaveOpen: true), maxBodyBytes);
        using var r = new BinaryReader(body, Encoding.UTF8, leaveOpen: true);
        var names = new string[Count(r.ReadByte(), RecordingLimits.MaxValues, "values a frame")];
        for (var i = 0; i < names.Length; i++) names[i] = ReadName(r);
        var history = new DrawnHistory(names);
        var meshes = new List<Mesh>();
        var values = new float[names.Length];
        var changes = new List<(int, DrawnPose)>();
        while (true)
        {
            switch (r.ReadByte())
            {
                case RecordingFormat.MeshRecord:
                    if (meshes.Count >= RecordingLimits.MaxMeshes) throw new BadRecording($"it has more than {RecordingLimits.MaxMeshes} meshes");
                    meshes.Add(ReadMesh(r));
                    break;
                case RecordingFormat.LookRecord:
                    if (history.Tracks.Count >= RecordingLimits.MaxTracks) throw new BadRecording($"it has more than {RecordingLimits.MaxTracks} drawn meshes");
                    history.AddLook(ReadLook(r, meshes));
                    break;
                case RecordingFormat.FrameRecord:
                    if (history.FrameCount >= RecordingLimits.MaxFrames) throw new BadRecording($"it has more than {RecordingLimits.MaxFrames} frames");
                    ReadFrame(r, history, values, changes);
                    break;
                case RecordingFormat.EndRecord:
                    var frames = r.ReadInt32();
                    if (frames != history.FrameCount) throw new BadRecording($"its end says {frames} frames, but it holds {history.FrameCount}");
                    // Reading on to the end of the body checks its checksum, and finds anything after the end mark.
                    if (body.ReadByte() != -1) throw new BadRecording("it goes on after its end mark");
                    // The decompressor takes a body without its closing checksum as whole: the size it ends with says whether it is there.
                    if (file.CanSeek && StoredSize(file) != (uint)body.Position) throw new BadRecording("it ends early: its closing checksum is missing");
                    if (history.FrameCount == 0) throw new BadRecording("it holds no frames");
                    return history;
                case var tag:
                    throw new BadRecording($"it is damaged: a record of unknown kind {tag}");
            }
        }
    }

    /// <summary>The body's unpacked size as the compressed stream's last four bytes give it.</summary>
    private static uint? StoredSize(Stream file)
    {
        if (file.Length < RecordingFormat.Magic.Length + 2 + 4) return null;
        file.Seek(-4, SeekOrigin.End);
        Span<byte> size = stackalloc byte[4];
        file.ReadExactly(size);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(size);
    }

    private static void ReadFrame(BinaryReader r, DrawnHistory history, float[] values, List<(int, DrawnPose)> changes)
    {
        var time = r.ReadDouble();
        if (!double.IsFinite(time)) throw new BadRecording("it is damaged: a frame's time is not a number");
        if (history.FrameCount > 0 && time <= history.EndTime) throw new BadRecording($"it is damaged: frame {history.FrameCount} is not later than the one before");
        for (var i = 0; i < values.Length; i++) values[i] = Finite(r.ReadSingle(), "a frame's value");
        DrawnView? view = null;
        if (r.ReadBoolean()) view = new DrawnView(ReadVector(r), ReadRotation(r), Finite(r.ReadSingle(), "a camera's field of view"));
        var count = Count(r.ReadInt32(), history.Tracks.Count, "changes in a frame");
        changes.Clear();
        for (var i = 0; i < count; i++)
        {
            var track = r.ReadInt32();
            if ((uint)track >= (uint)history.Tracks.Count) throw new BadRecording($"it is damaged: a frame moves mesh {track} of {history.Tracks.Count}");
            var shown = r.ReadByte() == RecordingFormat.Shown;
            changes.Add((track, new DrawnPose(ReadVector(r), ReadRotation(r), ReadVector(r), shown, ReadColour(r))));
        }
        history.BeginFrame(time, values, view);
        foreach (var (track, pose) in changes) history.Put(track, pose);
    }

    private static DrawnLook ReadLook(BinaryReader r, List<Mesh> meshes)
    {
        var name = ReadName(r);
        var id = r.ReadInt32();
        Mesh mesh;
        if (id < 0)
        {
            var primitive = -1 - id;
            if (!Enum.IsDefined((PrimitiveType)primitive)) throw new BadRecording($"it is damaged: there is no primitive shape {primitive}");
            mesh = Mesh.Create((PrimitiveType)primitive);
        }
        else if (id < meshes.Count) mesh = meshes[id];
        else throw new BadRecording($"it is damaged: a look uses mesh {id} of {meshes.Count}");
        var castShadows = r.ReadBoolean();
        var materials = new Material[Count(r.ReadByte(), RecordingLimits.MaxMaterials, "materials")];
        for (var i = 0; i < materials.Length; i++) materials[i] = new Material(ReadColour(r));
        return new DrawnLook(name, mesh, materials, castShadows);
    }

    private static Mesh ReadMesh(BinaryReader r)
    {
        var mesh = new Mesh(ReadName(r));
        var vertices = new Vector3[Count(r.ReadInt32(), RecordingLimits.MaxVertices, "vertices in a mesh")];
        var flags = r.ReadByte();
        for (var i = 0; i < vertices.Length; i++) vertices[i] = ReadVector(r);
        mesh.vertices = vertices;
        if ((flags & RecordingFormat.HasNormals) != 0)
        {
            var normals = new Vector3[vertices.Length];
            for (var i = 0; i < normals.Length; i++) normals[i] = ReadVector(r);
            mesh.normals = normals;
        }
        if ((flags & RecordingFormat.HasColours) != 0)
        {
            var colours = new Color[vertices.Length];
            for (var i = 0; i < colours.Length; i++) colours[i] = ReadColour(r);
            mesh.colors = colours;
        }
        var submeshes = r.ReadInt32();
        if (submeshes is < 1 or > RecordingLimits.MaxSubmeshes) throw new BadRecording($"it is damaged: a mesh has {submeshes} parts, not 1 to {RecordingLimits.MaxSubmeshes}");
        mesh.SetSubMeshCount(submeshes);
        for (var s = 0; s < submeshes; s++)
        {
            var indices = new int[Count(r.ReadInt32(), RecordingLimits.MaxIndices, "indices in a mesh part")];
            for (var i = 0; i < indices.Length; i++) indices[i] = r.ReadInt32();
            mesh.SetTriangles(indices, s);
        }
        if (mesh.Problem() is { } problem) throw new BadRecording("it is damaged: " + problem);
        return mesh;
    }

    private static string ReadName(BinaryReader r)
    {
        var length = Count(r.ReadByte(), RecordingLimits.MaxNameBytes, "bytes in a name");
        var bytes = r.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    private static int Count(int n, int max, string what) =>
        n >= 0 && n <= max ? n : throw new BadRecording($"it is damaged or too big: {n} {what}, at most {max}");

    private static float Finite(float f, string what) => float.IsFinite(f) ? f : throw new BadRecording($"it is damaged: {what} is not a number");

    private static Vector3 ReadVector(BinaryReader r) => new(Finite(r.ReadSingle(), "a position"), Finite(r.ReadSingle(), "a position"), Finite(r.ReadSingle(), "a position"));

    private static Quaternion ReadRotation(BinaryReader r)
    {
        var q = new Quaternion(Finite(r.ReadSingle(), "a rotation"), Finite(r.ReadSingle(), "a rotation"), Finite(r.ReadSingle(), "a rotation"), Finite(r.ReadSingle(), "a rotation"));
        var length = q.Length();
        return length is > 0.5f and < 1.5f ? Quaternion.Normalize(q) : throw new BadRecording("it is damaged: a rotation is not a rotation");
    }

    private static Color ReadColour(BinaryReader r) => new(Finite(r.ReadSingle(), "a colour"), Finite(r.ReadSingle(), "a colour"), Finite(r.ReadSingle(), "a colour"), Finite(r.ReadSingle(), "a colour"));

    private sealed class BadRecording(string message) : Exception(message);

    /// <summary>Reads at most so many bytes in all; past that the file is refused as too big.</summary>
    private sealed class CappedStream(Stream inner, long cap) : Stream
    {
        private long read;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var n = inner.Read(buffer);
            read += n;
            if (read > cap) throw new BadRecording(cap >= 1024 * 1024 ? $"it unpacks to more than {cap / (1024 * 1024)} MB" : $"it unpacks to more than {cap} bytes");
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
