namespace Polo.Net.Transport;

/// <summary>
/// What a transport reports on poll. A disconnect may carry the peer's farewell packet, and says
/// whether the peer hung up on purpose (as opposed to the line going quiet). A connect carries the
/// peer's address, so the server can count connections per address.
/// </summary>
/// <remarks>
/// <see cref="Data"/> may be a pooled buffer longer than the packet: <see cref="Length"/> says how
/// much of it is the packet (-1: all of it); read it through <see cref="Bytes"/>.
/// </remarks>
public readonly record struct TransportEvent(TransportEventKind Kind, int Connection, byte[]? Data = null, string Reason = "", bool ClosedByPeer = false, string Address = "", int Length = -1)
{
    public ReadOnlySpan<byte> Bytes => Data is null ? default : Data.AsSpan(0, Length < 0 ? Data.Length : Length);
}
