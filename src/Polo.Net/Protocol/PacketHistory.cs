namespace Polo.Net.Protocol;

/// <summary>
/// Packets of one room stream, numbered from 1, so after a dropped line the other end can be sent
/// exactly what it did not receive. Bounded: the oldest entries fall off.
/// </summary>
internal sealed class PacketHistory(int capacity)
{
    private readonly Queue<byte[]> entries = new();
    private long firstSeq = 1;

    public long LastSeq => firstSeq + entries.Count - 1;

    public void Append(byte[] packet)
    {
        entries.Enqueue(packet);
        if (entries.Count > capacity)
        {
            entries.Dequeue();
            firstSeq++;
        }
    }

    /// <summary>The events after <paramref name="lastSeen"/>; false when some of them fell off.</summary>
    public bool TryGetAfter(long lastSeen, out List<byte[]> missed)
    {
        missed = new List<byte[]>();
        if (lastSeen < firstSeq - 1 || lastSeen > LastSeq)
            return false;
        missed.AddRange(entries.Skip((int)(lastSeen - firstSeq + 1)));
        return true;
    }
}
