namespace Polo.Net.Protocol;

/// <summary>
/// Packets of one room stream, numbered from 1, so after a dropped line the other end can be sent
/// exactly what it did not receive. Bounded: the oldest entries fall off.
/// </summary>
/// <remarks>
/// Kept as bytes in two rings rather than as the packets themselves: thousands of held arrays per
/// member outlive every young collection and made the server's GC pauses long.
/// </remarks>
internal sealed class PacketHistory(int capacity)
{
    private byte[] data = [];
    private int dataStart;
    private int dataUsed;

    private int[] lengths = [];
    private int first;
    private int count;
    private long firstSeq = 1;

    public long LastSeq => firstSeq + count - 1;

    public void Append(byte[] packet)
    {
        if (capacity <= 0)
        {
            firstSeq++;
            return;
        }
        if (count == capacity)
            DropOldest();
        if (count == lengths.Length)
            GrowLengths();
        while (data.Length - dataUsed < packet.Length)
            GrowData(packet.Length);
        int end = (dataStart + dataUsed) % Math.Max(1, data.Length);
        int head = Math.Min(packet.Length, data.Length - end);
        packet.AsSpan(0, head).CopyTo(data.AsSpan(end));
        packet.AsSpan(head).CopyTo(data);
        dataUsed += packet.Length;
        lengths[(first + count) % lengths.Length] = packet.Length;
        count++;
    }

    /// <summary>The events after <paramref name="lastSeen"/>; false when some of them fell off.</summary>
    public bool TryGetAfter(long lastSeen, out List<byte[]> missed)
    {
        missed = new List<byte[]>();
        if (lastSeen < firstSeq - 1 || lastSeen > LastSeq)
            return false;
        int skip = (int)(lastSeen - firstSeq + 1);
        int offset = dataStart;
        for (int i = 0; i < count; i++)
        {
            int length = lengths[(first + i) % lengths.Length];
            if (i >= skip)
                missed.Add(Copy(offset, length));
            offset = data.Length == 0 ? 0 : (offset + length) % data.Length;
        }
        return true;
    }

    private byte[] Copy(int offset, int length)
    {
        var packet = new byte[length];
        int head = Math.Min(length, data.Length - offset);
        data.AsSpan(offset, head).CopyTo(packet);
        data.AsSpan(0, length - head).CopyTo(packet.AsSpan(head));
        return packet;
    }

    private void DropOldest()
    {
        int length = lengths[first];
        first = (first + 1) % lengths.Length;
        count--;
        firstSeq++;
        dataUsed -= length;
        dataStart = dataUsed == 0 ? 0 : (dataStart + length) % data.Length;
    }

    private void GrowLengths()
    {
        var grown = new int[Math.Min(capacity, Math.Max(16, lengths.Length * 2))];
        for (int i = 0; i < count; i++)
            grown[i] = lengths[(first + i) % lengths.Length];
        lengths = grown;
        first = 0;
    }

    private void GrowData(int atLeast)
    {
        var grown = new byte[Math.Max(256, Math.Max(data.Length * 2, dataUsed + atLeast))];
        if (dataUsed > 0)
        {
            int head = Math.Min(dataUsed, data.Length - dataStart);
            data.AsSpan(dataStart, head).CopyTo(grown);
            data.AsSpan(0, dataUsed - head).CopyTo(grown.AsSpan(head));
        }
        data = grown;
        dataStart = 0;
    }
}
