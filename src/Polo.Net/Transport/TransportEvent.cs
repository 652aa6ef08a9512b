namespace Polo.Net.Transport;

/// <summary>
/// What a transport reports on poll. A disconnect may carry the peer's farewell packet, and says
/// whether the peer hung up on purpose (as opposed to the line going quiet). A connect carries the
/// peer's address, so the server can count connections per address.
/// </summary>
public readonly record struct TransportEvent(TransportEventKind Kind, int Connection, byte[]? Data = null, string Reason = "", bool ClosedByPeer = false, string Address = "");
