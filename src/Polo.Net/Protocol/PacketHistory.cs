namespace Polo.Net.Protocol;

/// <summary>Bytes that several histories share; none grows once the total is spent.</summary>
/// <summary>Bytes all resume histories may hold together; histories of different rooms grow side by side.</summary>
internal sealed class HistoryBudget(long limit)
{
    private long used;

    public long Limit { get; } = limit;
    public long Used => Interlocked.Read(ref used);

    /// <summary>Takes the bytes if they fit under the limit.</summary>
    public bool TryTake(long bytes)
    {
        long now = Interlocked.Read(ref used);
        while (true)
        {
            if (now + bytes > Limit)
                return false;
            long seen = Interlocked.CompareExchange(ref used, now + bytes, now);
            if (seen == now)
                return true;
            now = seen;
        }
    }

    public void Give(long bytes) => Interlocked.Add(ref used, -bytes);
}

/// <summary>
/// Packets of one room stream, numbered from 1, so after a dropped line the other end can be sent
/// exactly what it did not receive. Bounded in packets and in bytes, and optionally by a budget
/// shared with other histories: the oldest entries fall off, and a packet that cannot be kept at
/// all leaves a gap, so a resume from before it is refused rather than handed a hole.
/// </summary>
/// <remarks>
/// Kept as bytes in two rings rather than as the packets themselves: thousands of held arrays per
/// member outlive every young collection and made the server's GC pauses long.
/// </remarks>
internal sealed class PacketHistory(int capacity, int maxBytes = int.MaxValue, HistoryBudget? budget = null)
{
    private const int SmallestRing = 256;

    private byte[] data = [];
    private int dataStart;
    private int dataUsed;

    private int[] lengths = [];
    private int first;
    private int count;
    private long firstSeq = 1;

    public long LastSeq => firstSeq + count - 1;

    /// <summary>Bytes the ring has taken from memory, whatever it holds now.</summary>
    public int AllocatedBytes => data.Length;

    public void Append(ReadOnlySpan<byte> packet)
    {
        if (capacity <= 0 || packet.Length > maxBytes)
        {
            Skip();
            return;
        }
        while (count > 0 && (count == capacity || dataUsed + packet.Length > maxBytes))
            DropOldest();
        if (data.Length - dataUsed < packet.Length && !Grow(packet.Length))
        {
            // The shared budget is spent: make room among our own packets, or leave a gap.
            while (count > 0 && data.Length - dataUsed < packet.Length)
                DropOldest();
            if (data.Length - dataUsed < packet.Length)
            {
                Skip();
                return;
            }
        }
        if (count == lengths.Length)
            GrowLengths();
        int end = data.Length == 0 ? 0 : (dataStart + dataUsed) % data.Length;
        int head = Math.Min(packet.Length, data.Length - end);
        packet[..head].CopyTo(data.AsSpan(end));
        packet[head..].CopyTo(data);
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

    /// <summary>
    /// Drops what the other end says it has, up to <paramref name="received"/>: a healthy line's
    /// history then holds only what is still on its way. A number past the last packet counts as the last.
    /// </summary>
    public void Forget(long received)
    {
        // The ring keeps its size: refilled at once, it would otherwise be made again every few calls.
        while (count > 0 && firstSeq <= received)
            DropOldest();
    }

    /// <summary>Gives the memory back; the numbering goes on, so nothing before now can be resumed.</summary>
    public void Release()
    {
        firstSeq += count;
        count = 0;
        first = 0;
        dataStart = 0;
        dataUsed = 0;
        Resize(0);
        lengths = [];
    }

    // The packet is counted but not kept: everything before it is gone too.
    private void Skip()
    {
        firstSeq += count + 1;
        count = 0;
        first = 0;
        dataStart = 0;
        dataUsed = 0;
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
        // A ring that held a burst gives most of it back once it is mostly empty.
        if (data.Length > 64 * 1024 && dataUsed < data.Length / 4)
            Resize(data.Length / 2);
    }

    private void GrowLengths()
    {
        var grown = new int[Math.Min(capacity, Math.Max(16, lengths.Length * 2))];
        for (int i = 0; i < count; i++)
            grown[i] = lengths[(first + i) % lengths.Length];
        lengths = grown;
        first = 0;
    }

    private bool Grow(int atLeast)
    {
        int wanted = (int)Math.Min(maxBytes, Math.Max(SmallestRing, Math.Max(2L * data.Length, dataUsed + atLeast)));
        if (wanted <= data.Length)
            return false;
        if (budget is not null && !budget.TryTake(wanted - data.Length))
            return false;
        Resize(wanted, taken: true);
        return true;
    }

    private void Resize(int size, bool taken = false)
    {
        var resized = size == 0 ? [] : new byte[size];
        if (dataUsed > 0)
        {
            int head = Math.Min(dataUsed, data.Length - dataStart);
            data.AsSpan(dataStart, head).CopyTo(resized);
            data.AsSpan(0, dataUsed - head).CopyTo(resized.AsSpan(head));
        }
        if (budget is not null && !taken)
            budget.Give(data.Length - resized.Length);
        data = resized;
        dataStart = 0;
    }
}
