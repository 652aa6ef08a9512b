namespace Polo.Net.Transport;

public enum TransportEventKind : byte
{
    Connected,
    Data,
    Disconnected,

    /// <summary>The peer began a message over the size limit; nothing of it was kept.</summary>
    Oversized,
}
