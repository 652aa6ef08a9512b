namespace Polo.Net.Transport;

/// <summary>The client end: one connection that can be opened again after it drops.</summary>
public interface IClientTransport : IDisposable
{
    void Connect();

    void Poll(List<TransportEvent> events);

    void Send(byte[] data, Delivery delivery);

    void Disconnect();

    void Flush();
}
