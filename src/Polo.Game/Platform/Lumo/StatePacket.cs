using System.Buffers.Binary;
using System.Numerics;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// The layout of one state packet: the sender's time, the room's clock at the same moment (ms, as
/// the sender reads it: what every receiver measures the sample's age against), pose, body motion,
/// the animation values, how long ago the sender placed the object by hand (none: not lately), the
/// room's clock at the sender's own latest hit of it (0: none lately), and how long before that one
/// its own hits just before it came (two riders of one member may hit in one frame: a follower that
/// shows the latest from the stream shows those it put behind it too). A packet of another layout,
/// or a broken one, is not read.
/// </summary>
internal static class StatePacket
{
    public const int FixedSize = 4 + 4 + 12 + 16 + 12 + 12;

    /// <summary>The sender's own hits told of in one packet, the latest and those just before it.</summary>
    public const int ReportedHits = 4;

    private const ushort NoJump = ushort.MaxValue;
    private const ushort NoHit = ushort.MaxValue;

    public static int Size(int floats) => FixedSize + 1 + floats * 4 + 1 + 2 + 2 + 4 + (ReportedHits - 1) * 2;

    // hitsRoomMs: the sender's own recent hits in the room's clock, the latest first; empty: none lately.
    public static void Write(Span<byte> p, StateSample s, int roomMs, float? jumpAgeSeconds, ReadOnlySpan<int> hitsRoomMs, int boolCount)
    {
        BinaryPrimitives.WriteSingleLittleEndian(p, s.Time);
        BinaryPrimitives.WriteInt32LittleEndian(p[4..], roomMs);
        WriteVector(p[8..], s.Position);
        WriteQuaternion(p[20..], s.Rotation);
        WriteVector(p[36..], s.Velocity);
        WriteVector(p[48..], s.AngularVelocity);
        var at = FixedSize;
        p[at++] = (byte)s.Floats.Length;
        foreach (var f in s.Floats)
        {
            BinaryPrimitives.WriteSingleLittleEndian(p[at..], f);
            at += 4;
        }
        p[at++] = (byte)boolCount;
        BinaryPrimitives.WriteUInt16LittleEndian(p[at..], (ushort)s.Bools);
        var jump = jumpAgeSeconds is { } j ? (ushort)Math.Clamp(j * 1000f, 0f, NoJump - 1) : NoJump;
        BinaryPrimitives.WriteUInt16LittleEndian(p[(at + 2)..], jump);
        var latest = hitsRoomMs.IsEmpty ? 0 : hitsRoomMs[0];
        BinaryPrimitives.WriteInt32LittleEndian(p[(at + 4)..], latest);
        for (var i = 1; i < ReportedHits; i++)
        {
            // Only a hit before the latest, and close enough before it to say in a short.
            var back = i < hitsRoomMs.Length && latest != 0 ? unchecked(latest - hitsRoomMs[i]) : 0;
            BinaryPrimitives.WriteUInt16LittleEndian(p[(at + 6 + i * 2)..], back is > 0 and < NoHit ? (ushort)back : NoHit);
        }
    }

    public static bool TryRead(ReadOnlySpan<byte> p, int floatCount, int boolCount, out StateSample s, out int roomMs, out float? jumpAgeSeconds, out int[] hitsRoomMs)
    {
        s = default;
        roomMs = 0;
        jumpAgeSeconds = null;
        hitsRoomMs = [];
        if (p.Length != Size(floatCount) || p[FixedSize] != floatCount) return false;
        var floats = new float[floatCount];
        var at = FixedSize + 1;
        for (var i = 0; i < floats.Length; i++, at += 4) floats[i] = F(p[at..]);
        if (p[at++] != boolCount) return false;
        var bools = BinaryPrimitives.ReadUInt16LittleEndian(p[at..]);
        var jump = BinaryPrimitives.ReadUInt16LittleEndian(p[(at + 2)..]);
        if (jump != NoJump) jumpAgeSeconds = jump / 1000f;
        hitsRoomMs = ReadHits(p[(at + 4)..]);
        roomMs = BinaryPrimitives.ReadInt32LittleEndian(p[4..]);
        s = new StateSample(F(p), ReadVector(p[8..]), ReadQuaternion(p[20..]), ReadVector(p[36..]), ReadVector(p[48..]), floats, bools);
        return true;
    }

    private static int[] ReadHits(ReadOnlySpan<byte> p)
    {
        var latest = BinaryPrimitives.ReadInt32LittleEndian(p);
        if (latest == 0) return [];
        var count = 1;
        Span<int> hits = stackalloc int[ReportedHits];
        hits[0] = latest;
        for (var i = 1; i < ReportedHits; i++)
        {
            var back = BinaryPrimitives.ReadUInt16LittleEndian(p[(2 + i * 2)..]);
            if (back is not 0 and not NoHit) hits[count++] = unchecked(latest - back);
        }
        return hits[..count].ToArray();
    }

    // A broken packet must not put NaN into the physics or the animation.
    private static float F(ReadOnlySpan<byte> p) => BinaryPrimitives.ReadSingleLittleEndian(p) is var v && float.IsFinite(v) ? v : 0f;

    private static void WriteVector(Span<byte> p, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(p, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(p[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(p[8..], v.Z);
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> p) => new(F(p), F(p[4..]), F(p[8..]));

    private static void WriteQuaternion(Span<byte> p, Quaternion q)
    {
        WriteVector(p, new Vector3(q.X, q.Y, q.Z));
        BinaryPrimitives.WriteSingleLittleEndian(p[12..], q.W);
    }

    private static Quaternion ReadQuaternion(ReadOnlySpan<byte> p)
    {
        var q = new Quaternion(ReadVector(p), F(p[12..]));
        return q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
