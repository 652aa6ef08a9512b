namespace Polo.Net.Transport;

public enum TransportEventKind : byte
{
    Connected,
    Data,
    Disconnected,
}
