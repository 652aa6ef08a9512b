namespace Polo.Net.Transport;

public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork network;
    private readonly Dictionary<int, InMemoryLink> links = new();

    internal InMemoryServerTransport(InMemoryNetwork network) => this.network = network;

    internal void Accept(InMemoryLink link)
    {
        links[link.Id] = link;
        link.ToServer.EnqueueConnected(network.Tick + network.DelayTicks, link.Address);
    }

    public void Poll(List<TransportEvent> events)
    {
        foreach (var link in links.Values.ToList())
        {
            int before = events.Count;
            link.ToServer.Drain(network.Tick, link.Id, events);
            for (int i = before; i < events.Count; i++)
            {
                if (events[i].Kind == TransportEventKind.Disconnected)
                    links.Remove(link.Id);
            }
        }
    }

    public bool Send(int connection, ReadOnlySpan<byte> data, Delivery delivery)
    {
        // False would tell the caller to cut the connection, and here there is none left to cut.
        if (!links.TryGetValue(connection, out var link))
            return true;
        // A packet that passes the bound stays queued: at a bound of 1000, 900 bytes pending plus
        // 200 makes 1100 and returns false.
        link.Send(link.ToClient, data.ToArray(), delivery);
        // What the client has not taken in yet stands for the queue of a real line.
        return link.ToClient.PendingBytes <= network.MaxQueuedBytes;
    }

    public void Disconnect(int connection, byte[]? farewell = null)
    {
        if (links.TryGetValue(connection, out var link))
        {
            link.Close(byServer: true, farewell);
            // Poll no longer visits the link, so the server gets no Disconnected event for its own
            // close.
            links.Remove(connection);
        }
    }

    public void Flush()
    {
    }

    public int RoundTripMs(int connection) =>
        links.ContainsKey(connection) ? (int)Math.Round(2 * network.DelayTicks * network.MsPerTick) : -1;

    public void Dispose()
    {
        // Cut empties both queues and stamps the close with the current tick, so clients see it on
        // their next poll, without the delay.
        foreach (var link in links.Values.ToList())
            link.Cut("server stopped");
        links.Clear();
        network.RemoveServer(this);
    }
}
