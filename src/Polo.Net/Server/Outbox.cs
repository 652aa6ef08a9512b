using System.Buffers.Binary;
using Polo.Net.Protocol;

namespace Polo.Net.Server;

/// <summary>
/// What one connection is sent on one channel in one server poll, gathered into one packet: each
/// message behind its length, after a batch mark. A lone message goes as it is. The buffer is the
/// connection's own and kept, so sending allocates nothing once it has grown to the load.
/// </summary>
internal sealed class Outbox
{
    public const int HeaderBytes = 1;
    public const int LengthBytes = 2;

    private byte[] buffer = new byte[256];
    private int length;
    private int count;

    public bool IsEmpty => count == 0;

    public bool Fits(int packetLength, int limit) => (count == 0 ? HeaderBytes : length) + LengthBytes + packetLength <= limit;

    public void Add(ReadOnlySpan<byte> packet)
    {
        if (count == 0)
        {
            buffer[0] = (byte)MessageKind.Batch;
            length = HeaderBytes;
        }
        int needed = length + LengthBytes + packet.Length;
        if (needed > buffer.Length)
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), (ushort)packet.Length);
        packet.CopyTo(buffer.AsSpan(length + LengthBytes));
        length = needed;
        count++;
    }

    /// <summary>The packet to send: the batch, or the one message alone.</summary>
    public ReadOnlySpan<byte> Packet => count == 1
        ? buffer.AsSpan(HeaderBytes + LengthBytes, length - HeaderBytes - LengthBytes)
        : buffer.AsSpan(0, length);

    public void Clear()
    {
        length = 0;
        count = 0;
    }
}
