/*
 * Decodes little-endian fields from a byte span by moving one cursor forward. Each read ends in
 * Take, which checks the remaining length before advancing, so fields must be read in the order
 * PacketWriter wrote them. No read rejects trailing bytes; AtEnd is there for the caller to test.
 * A copy of this struct advances its own cursor, so share it by reference.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Polo.Net.Protocol;

/// <summary>Bounds-checked reader; any overrun becomes a <see cref="WireFormatException"/>.</summary>
internal ref struct PacketReader(ReadOnlySpan<byte> data)
{
    /// <summary>
    /// The second argument makes invalid bytes throw instead of turning into replacement
    /// characters; Text depends on that to refuse them.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public readonly bool AtEnd => position == data.Length;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || position + count > data.Length)
            throw new WireFormatException("truncated");
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw new WireFormatException("bad boolean"),
    };

    public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    /// <summary>
    /// Arguments are evaluated left to right, which matches the X, Y, Z order on the wire.
    /// </summary>
    public Vector3 Vector() => new(Float(), Float(), Float());
    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    public string Text(int maxChars)
    {
        int count = UShort();
        // Coarse bound before decoding: with maxChars 10, 41 bytes stop here, while 40 ASCII bytes
        // pass and fail the character check below.
        if (count > maxChars * 4)
            throw new WireFormatException("text too long");
        string text;
        try
        {
            text = StrictUtf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("bad text encoding");
        }
        if (text.Length > maxChars)
            throw new WireFormatException("text too long");
        return text;
    }

    public byte[] Bytes(int maxLength)
    {
        int count = UShort();
        if (count > maxLength)
            throw new WireFormatException("blob too long");
        return Take(count).ToArray();
    }

    /// <summary>
    /// The kind byte is consumed first and selects how the payload after it is read.
    /// </summary>
    public NetValue Value(int maxTextChars) => (NetValueKind)Byte() switch
    {
        NetValueKind.Int => NetValue.Of(Int()),
        NetValueKind.Float => NetValue.Of(Float()),
        NetValueKind.Bool => NetValue.Of(Bool()),
        NetValueKind.Text => NetValue.Of(Text(maxTextChars)),
        NetValueKind.Vector => NetValue.Of(Vector()),
        _ => throw new WireFormatException("unknown value kind"),
    };
}
