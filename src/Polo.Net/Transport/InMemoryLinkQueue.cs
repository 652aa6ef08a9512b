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
        if (!items.Exists(i => i.At <= now))
            return;
        // OrderBy is stable, so packets due on the same tick keep their send order.
        var due = items.Where(i => i.At <= now).OrderBy(i => i.At).ToList();
        items.RemoveAll(i => i.At <= now);
        foreach (var item in due)
        {
            PendingBytes -= item.Data?.Length ?? 0;
            events.Add(new TransportEvent(item.Kind, connection, item.Data, item.Reason, item.ByPeer,
                item.Kind == TransportEventKind.Connected ? address : ""));
            if (item.Kind == TransportEventKind.Disconnected)
            {
                Clear();
                return;
            }
        }
    }
}
