namespace Polo.Net.Transport;

/// <summary>
/// A server end that can hand each packet over on its own receiving thread as it arrives, instead of
/// keeping it for the next poll: no hop to the poller's thread, and nothing queued in between.
/// </summary>
public interface IArrivalTransport : IServerTransport
{
    /// <summary>
    /// From now on data from connections already reported goes to <paramref name="handler"/>, called
    /// while holding the shared side of <paramref name="gate"/>, on several receive threads at once.
    /// Connects, disconnects, data that comes before its connect is reported, a packet the handler
    /// declines and one whose gate stays taken too long (with its peer's next ones, so they keep
    /// their order) still come through <see cref="IServerTransport.Poll"/>. The caller holds the
    /// exclusive side around everything else it does with this transport; under the shared side a
    /// handler sends to one connection from one thread at a time. What the handler sends goes out
    /// once it returns, without a <see cref="IServerTransport.Flush"/>.
    /// </summary>
    void HandleOnArrival(SharedGate gate, ArrivalHandler handler);
}
