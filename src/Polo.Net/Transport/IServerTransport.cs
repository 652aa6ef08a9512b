namespace Polo.Net.Transport;

/// <summary>The server end: many connections, polled on the caller's thread.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>Appends every event that arrived since the last poll.</summary>
    void Poll(List<TransportEvent> events);

    /// <summary>Queues a packet; false when the connection's queue is over its bound (the caller cuts it).</summary>
    bool Send(int connection, byte[] data, Delivery delivery);

    /// <summary>Closes a connection; the farewell reaches the peer with its disconnect notice.</summary>
    void Disconnect(int connection, byte[]? farewell = null);

    /// <summary>Pushes queued sends out now rather than on the transport's own schedule.</summary>
    void Flush();
}
