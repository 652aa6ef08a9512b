/*
 * Encodes fields by appending them to one reusable buffer, in the layout PacketReader decodes.
 * Each write ends in Take, which makes room and advances the length, then hands back the span to
 * fill. ToArray copies out only the written bytes, and Reset starts the next message.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Polo.Net.Protocol;

/// <summary>Little-endian writer into a growable buffer.</summary>
internal sealed class PacketWriter
{
    private byte[] buffer = new byte[64];
    private int length;

    public int Length => length;
    public int Capacity => buffer.Length;

    /// <summary>
    /// Keeps the grown array, so later messages overwrite it without allocating again.
    /// </summary>
    public void Reset() => length = 0;

    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();

    private Span<byte> Take(int count)
    {
        // Doubles, or jumps to the exact need if larger: at length 60 of 64, 10 more bytes give
        // 128, but 200 more give 260. Resizing replaces the array, so a span from an earlier Take
        // must not be written afterwards.
        if (length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void Byte(byte value) => Take(1)[0] = value;
    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);
    public void UShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void Long(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void Vector(Vector3 v)
    {
        Float(v.X);
        Float(v.Y);
        Float(v.Z);
    }

    public void Quaternion(Quaternion q)
    {
        Float(q.X);
        Float(q.Y);
        Float(q.Z);
        Float(q.W);
    }

    public void Text(string value)
    {
        // Counts bytes, not characters, because the prefix goes first and the reader takes exactly
        // that many: "é" is written as 02 00 C3 A9.
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
            throw new ArgumentException("text too long for the wire", nameof(value));
        UShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        if (value.Length > ushort.MaxValue)
            throw new ArgumentException("blob too long for the wire", nameof(value));
        UShort((ushort)value.Length);
        value.CopyTo(Take(value.Length));
    }

    public void Value(NetValue value)
    {
        // Written before the switch, so a refused kind leaves this byte in the buffer until Reset.
        Byte((byte)value.Kind);
        switch (value.Kind)
        {
            case NetValueKind.Int: Int(value.AsInt); break;
            case NetValueKind.Float: Float(value.AsFloat); break;
            case NetValueKind.Bool: Bool(value.AsBool); break;
            case NetValueKind.Text: Text(value.AsText); break;
            case NetValueKind.Vector: Vector(value.AsVector); break;
            default: throw new ArgumentException("empty value cannot be sent", nameof(value));
        }
    }
}
