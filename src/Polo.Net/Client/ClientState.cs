namespace Polo.Net.Client;

public enum ClientState
{
    Disconnected,
    Connecting,
    Ready,
    Joining,
    InRoom,
    Leaving,

    /// <summary>The connection dropped while in a room; the seat is held and the client is getting it back.</summary>
    Reconnecting,
}
