using Polo.Net.Transport;

namespace Polo.Net.Server;

/// <summary>
/// What the server sends: each connection's outbox per channel, filled during a poll (or an arrival)
/// and handed to the transport at its end, one packet each, so a member gets one datagram per poll
/// however many calls it is sent; and each member's resume history of room events. Touched under
/// the exclusive side of the server's gate, or under the shared side and the room's lock for that
/// room's members and spectators, whose outboxes are then gathered in the thread's own list.
/// </summary>
internal sealed class ServerOutbound(IServerTransport transport, ConnectionGuard guard)
{
    /// <summary>A batch stays within one unfragmented datagram, and within what the state channel takes.</summary>
    private const int BatchBytes = UdpChannels.MaxSequencedBytes;

    private readonly List<Connection> outgoing = new();

    // A thread sending within one room under the shared side: the outboxes it fills, sent before it lets go of the room.
    [ThreadStatic] private static List<Connection>? roomOutgoing;
    [ThreadStatic] private static bool inRoom;

    private List<Connection> Outgoing => inRoom ? roomOutgoing! : outgoing;

    /// <summary>From here to <see cref="EndRoom"/> this thread sends within one room, holding the shared side and the room's lock.</summary>
    public void BeginRoom()
    {
        roomOutgoing ??= new List<Connection>();
        inRoom = true;
    }

    /// <summary>What this thread filled within the room goes to the transport.</summary>
    public void EndRoom()
    {
        SendOutgoing();
        inRoom = false;
    }

    /// <summary>Gathers a packet into the connection's outbox for its channel.</summary>
    public void Deliver(Connection c, ReadOnlySpan<byte> packet, Delivery delivery = Delivery.ReliableOrdered)
    {
        if (c.Closed)
            return;
        var box = delivery == Delivery.Sequenced ? c.Sequenced : c.Reliable;
        if (!box.Fits(packet.Length, BatchBytes))
        {
            SendBox(c, box, delivery);
            if (!box.Fits(packet.Length, BatchBytes))
            {
                // Larger than a batch: alone, as before.
                Hand(c, packet, delivery);
                return;
            }
        }
        box.Add(packet);
        if (!c.HasOutgoing)
        {
            c.HasOutgoing = true;
            Outgoing.Add(c);
        }
    }

    /// <summary>Every outbox filled since the last time goes to the transport.</summary>
    public void SendOutgoing()
    {
        var list = Outgoing;
        foreach (var c in list)
            SendOutbox(c);
        list.Clear();
    }

    /// <summary>This connection's outboxes go now: what it was told before a refusal goes first.</summary>
    public void SendOutbox(Connection c)
    {
        c.HasOutgoing = false;
        SendBox(c, c.Reliable, Delivery.ReliableOrdered);
        SendBox(c, c.Sequenced, Delivery.Sequenced);
    }

    private void SendBox(Connection c, Outbox box, Delivery delivery)
    {
        if (box.IsEmpty)
            return;
        if (!c.Closed)
            Hand(c, box.Packet, delivery);
        box.Clear();
    }

    /// <summary>Hands a packet to the transport; a connection whose queue is over its bound is cut after this poll.</summary>
    private void Hand(Connection c, ReadOnlySpan<byte> packet, Delivery delivery)
    {
        bool kept;
        try
        {
            kept = transport.Send(c.Id, packet, delivery);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // What cannot be sent to one peer costs that peer its line, never the server.
            kept = false;
            c.SendFailure ??= $"{ex.GetType().Name}: {ex.Message}";
        }
        if (!kept)
            guard.TooSlow(c);
    }

    /// <summary>Sends a room event to a member, or keeps it for the member's return if it is away.</summary>
    public void SendEvent(Member m, ReadOnlySpan<byte> packet)
    {
        m.History.Append(packet);
        if (m.Connection is { } c)
            Deliver(c, packet);
    }

    /// <summary>One packet for every recipient: encoded once, the same bytes sent to each.</summary>
    public void Broadcast(Room room, ReadOnlySpan<byte> packet, Member? except = null)
    {
        foreach (var m in room.Members)
        {
            if (m != except)
                SendEvent(m, packet);
        }
        foreach (var s in room.Spectators)
            Deliver(s, packet);
    }
}
