namespace Polo.Net.Transport;

public enum Delivery : byte
{
    /// <summary>Calls and room events: arrive once, in the order sent.</summary>
    ReliableOrdered,

    /// <summary>State streams: may be lost, never arrive out of order.</summary>
    Sequenced,
}

public enum TransportEventKind : byte
{
    Connected,
    Data,
    Disconnected,
}

/// <summary>
/// What a transport reports on poll. A disconnect may carry the peer's farewell packet, and says
/// whether the peer hung up on purpose (as opposed to the line going quiet).
/// </summary>
public readonly record struct TransportEvent(TransportEventKind Kind, int Connection, byte[]? Data = null, string Reason = "", bool ClosedByPeer = false);

/// <summary>The server end: many connections, polled on the caller's thread.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>Appends every event that arrived since the last poll.</summary>
    void Poll(List<TransportEvent> events);

    void Send(int connection, byte[] data, Delivery delivery);

    /// <summary>Closes a connection; the farewell reaches the peer with its disconnect notice.</summary>
    void Disconnect(int connection, byte[]? farewell = null);

    /// <summary>Pushes queued sends out now rather than on the transport's own schedule.</summary>
    void Flush();
}

/// <summary>The client end: one connection that can be opened again after it drops.</summary>
public interface IClientTransport : IDisposable
{
    void Connect();

    void Poll(List<TransportEvent> events);

    void Send(byte[] data, Delivery delivery);

    void Disconnect();

    void Flush();
}
