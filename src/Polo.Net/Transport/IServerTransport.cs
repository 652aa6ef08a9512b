namespace Polo.Net.Transport;

/// <summary>The server end: many connections, polled on the caller's thread.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>
    /// Appends every event that arrived since the last poll. The data of these events is good until
    /// the next poll: a transport may hand out pooled buffers and take them back then.
    /// </summary>
    void Poll(List<TransportEvent> events);

    /// <summary>
    /// Queues a packet; false when the connection's queue is over its bound (the caller cuts it).
    /// The bytes are copied or sent before this returns, so the caller may reuse its buffer.
    /// </summary>
    bool Send(int connection, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes a connection; the farewell reaches the peer with its disconnect notice.</summary>
    void Disconnect(int connection, byte[]? farewell = null);

    /// <summary>Pushes queued sends out now rather than on the transport's own schedule.</summary>
    void Flush();

    /// <summary>The connection's round trip in milliseconds as the transport measures it; -1 when it does not.</summary>
    int RoundTripMs(int connection) => -1;
}
