namespace Polo.Net.Transport;

/// <summary>
/// What a transport reports on poll. A disconnect may carry the peer's farewell packet, and says
/// whether the peer hung up on purpose (as opposed to the line going quiet).
/// </summary>
public readonly record struct TransportEvent(TransportEventKind Kind, int Connection, byte[]? Data = null, string Reason = "", bool ClosedByPeer = false);
