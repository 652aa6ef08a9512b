namespace Polo.Net.Transport;

/// <summary>
/// A server end that can hand each packet over on its own receiving thread as it arrives, instead of
/// keeping it for the next poll: no hop to the poller's thread, and nothing queued in between.
/// </summary>
public interface IArrivalTransport : IServerTransport
{
    /// <summary>
    /// From now on data from connections already reported goes to <paramref name="handler"/>, called
    /// while holding <paramref name="gate"/>. Connects, disconnects, data that comes before its
    /// connect is reported, and a packet whose gate stays taken too long (with its peer's next ones,
    /// so they keep their order) still come through <see cref="IServerTransport.Poll"/>. The caller holds the
    /// same gate around everything else it does with this transport. What the handler sends goes out
    /// once it returns, without a <see cref="IServerTransport.Flush"/>.
    /// </summary>
    void HandleOnArrival(object gate, ArrivalHandler handler);
}
