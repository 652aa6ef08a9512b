namespace Polo.Net.Transport;

/// <summary>The client end: one connection that can be opened again after it drops.</summary>
public interface IClientTransport : IDisposable
{
    void Connect();

    void Poll(List<TransportEvent> events);

    void Send(byte[] data, Delivery delivery);

    void Disconnect();

    void Flush();

    /// <summary>
    /// Whether reliable messages already handed over are still waiting to go on the line, so a
    /// disconnect now would lose them. Never where delivery is certain once sent.
    /// </summary>
    bool SendsInFlight => false;

    /// <summary>The line's round trip to the server as the transport measures it, in ms; 0 when unknown.</summary>
    int RoundTripMs => 0;

    /// <summary>
    /// The server's clock now (ms of its UTC time) as the line estimates it from its pings; null
    /// where client and server read one clock.
    /// </summary>
    long? ServerClockMs => null;

    /// <summary>How long since anything came from the server (the library's own pings included), in ms; 0 when unknown.</summary>
    int QuietMs => 0;
}
