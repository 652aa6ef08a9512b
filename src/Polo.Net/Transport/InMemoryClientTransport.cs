/*
 * Plays the client end of a link inside an in-process network whose clock is a tick count. Connect
 * opens the link, Send queues packets on it stamped with an arrival tick, and Poll hands out those
 * due by the current tick. A client can connect again once its link is closed or gone.
 */
namespace Polo.Net.Transport;

public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork network;
    /// <summary>
    /// With no server there is no link to queue a notice on, so the refusal waits here for the next
    /// Poll.
    /// </summary>
    private bool refusedPending;

    internal InMemoryClientTransport(InMemoryNetwork network, string address)
    {
        this.network = network;
        Address = address;
    }

    /// <summary>What the network's delay amounts to, there and back, at the pace the network is being driven.</summary>
    public int RoundTripMs => (int)Math.Round(2 * network.DelayTicks * network.MsPerTick);

    /// <summary>Where the server sees this client connect from.</summary>
    public string Address { get; }

    /// <summary>
    /// Stays set after the server closes it, so Poll can still drain the farewell; the drained
    /// close then clears it.
    /// </summary>
    internal InMemoryLink? Link { get; private set; }

    public void Connect()
    {
        if (Link is { IsOpen: true })
            return;
        Link = network.Open(this);
        if (Link is null)
            refusedPending = true;
        else
            Link.ToClient.EnqueueConnected(network.Tick + network.DelayTicks);
    }

    internal void Forget(InMemoryLink link)
    {
        if (Link == link)
            Link = null;
    }

    public void Poll(List<TransportEvent> events)
    {
        if (refusedPending)
        {
            refusedPending = false;
            events.Add(new TransportEvent(TransportEventKind.Disconnected, 0, null, "no server"));
        }
        var link = Link;
        if (link is null)
            return;
        int before = events.Count;
        link.ToClient.Drain(network.Tick, link.Id, events);
        for (int i = before; i < events.Count; i++)
        {
            if (events[i].Kind == TransportEventKind.Disconnected && Link == link)
                Link = null;
        }
    }

    public void Send(byte[] data, Delivery delivery)
    {
        if (Link is { } link)
            link.Send(link.ToServer, data, delivery);
    }

    /// <summary>
    /// Closing from this end forgets the link at once, so Poll reports neither a Disconnected event
    /// nor packets still under way.
    /// </summary>
    public void Disconnect() => Link?.Close(byServer: false, null);

    public void Flush()
    {
    }

    public void Dispose() => Disconnect();
}
