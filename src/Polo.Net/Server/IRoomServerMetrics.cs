namespace Polo.Net.Server;

/// <summary>
/// What a room server counts as it goes, for a monitor to read. Called on the relay's own path,
/// from the loop or from several receive threads at once: an implementation must be cheap,
/// thread-safe and allocate nothing.
/// </summary>
public interface IRoomServerMetrics
{
    /// <summary>Copies of one relayed call handed on: sent to members, or held for one who is away.</summary>
    void CallsDelivered(int copies);

    /// <summary>Copies of one relayed state packet sent on.</summary>
    void StateDelivered(int copies);

    /// <summary>
    /// Something was refused or dropped; <paramref name="cause"/> is one of the server's fixed log
    /// causes ("bad packet", "over rate", "create refused", ...), never text from a peer.
    /// </summary>
    void Refused(string cause);

    /// <summary>
    /// <paramref name="packets"/> relayed packets took <paramref name="seconds"/> each from being taken
    /// in to their copies being handed to the transport.
    /// </summary>
    void Relayed(double seconds, int packets);
}
