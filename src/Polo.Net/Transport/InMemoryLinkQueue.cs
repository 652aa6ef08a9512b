namespace Polo.Net.Transport;

/// <summary>Packets in flight one way. Reliable packets and connection notices never overtake each other.</summary>
internal sealed class InMemoryLinkQueue
{
    private readonly List<(long At, TransportEventKind Kind, byte[]? Data, string Reason, bool ByPeer)> items = new();
    private string address = "";

    /// <summary>Bytes of data packets not yet drained.</summary>
    public long PendingBytes { get; private set; }
    private long lastReliableAt;

    public void Enqueue(byte[] data, long at, bool reliable) => Add(at, TransportEventKind.Data, data, "", reliable, false);

    public void EnqueueConnected(long at, string from = "")
    {
        address = from;
        Add(at, TransportEventKind.Connected, null, "", true, false);
    }

    public void EnqueueClose(long at, string reason, byte[]? farewell, bool byPeer) =>
        Add(at, TransportEventKind.Disconnected, farewell, reason, true, byPeer);

    private void Add(long at, TransportEventKind kind, byte[]? data, string reason, bool ordered, bool byPeer)
    {
        if (ordered)
        {
            at = Math.Max(at, lastReliableAt);
            lastReliableAt = at;
        }
        items.Add((at, kind, data, reason, byPeer));
        PendingBytes += data?.Length ?? 0;
    }

    public void Clear()
    {
        items.Clear();
        PendingBytes = 0;
        lastReliableAt = 0;
    }

    /// <summary>Moves every packet due by <paramref name="now"/> out, in arrival order; nothing follows a close.</summary>
    public void Drain(long now, int connection, List<TransportEvent> events)
    {
        // Mostly packets arrive in the order they were sent: the due ones are then a prefix.
        var prefix = 0;
        var sorted = true;
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0 && items[i].At < items[i - 1].At) sorted = false;
            if (items[i].At <= now && prefix == i) prefix++;
        }
        if (sorted)
        {
            if (prefix == 0)
                return;
            for (var i = 0; i < prefix; i++)
            {
                if (Deliver(items[i], connection, events))
                    return;
            }
            items.RemoveRange(0, prefix);
            return;
        }
        // OrderBy is stable, so packets due on the same tick keep their send order.
        var due = items.Where(i => i.At <= now).OrderBy(i => i.At).ToList();
        items.RemoveAll(i => i.At <= now);
        foreach (var item in due)
        {
            if (Deliver(item, connection, events))
                return;
        }
    }

    /// <summary>Hands one item out; true when it was a close (nothing follows it).</summary>
    private bool Deliver((long At, TransportEventKind Kind, byte[]? Data, string Reason, bool ByPeer) item, int connection, List<TransportEvent> events)
    {
        PendingBytes -= item.Data?.Length ?? 0;
        events.Add(new TransportEvent(item.Kind, connection, item.Data, item.Reason, item.ByPeer,
            item.Kind == TransportEventKind.Connected ? address : ""));
        if (item.Kind != TransportEventKind.Disconnected)
            return false;
        Clear();
        return true;
    }
}
