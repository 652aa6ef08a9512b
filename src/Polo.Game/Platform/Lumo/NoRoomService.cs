using Polo.Net.Transport;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// The line of a device that has no room service: every connect is refused at once, with the
/// reason, so the device's scripts keep their one link and the player sees why play stays offline.
/// </summary>
public sealed class NoRoomService : IClientTransport
{
    public const string Reason = "no room service on this device";

    private bool refused;

    public void Connect() => refused = true;

    public void Poll(List<TransportEvent> events)
    {
        if (!refused) return;
        refused = false;
        events.Add(new TransportEvent(TransportEventKind.Disconnected, 0, null, Reason));
    }

    public void Send(byte[] data, Delivery delivery)
    {
    }

    public void Disconnect() => refused = false;

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}
