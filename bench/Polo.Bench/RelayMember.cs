/*
 * Plays one client of the bare relay in the rooms load. The load connects it, has it enter a
 * numbered group and polls it until the relay's ready byte arrives; after that the host's frames
 * go out and polling hands received calls to the load's counters. Three flags record how far the
 * member has come, and a disconnect clears them together.
 */
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>A member of the bare relay: the same encoded calls, straight on the transport.</summary>
internal sealed class RelayMember(UdpClientTransport transport, int group) : LoadMember(transport)
{
    private readonly List<TransportEvent> events = new();
    private bool connected;
    private bool joined;
    private bool ready;

    public override void Connect(string nickname) => Transport.Connect();

    public override bool IsConnected => connected;

    public override void Enter(string room, bool host, int members)
    {
        // Byte 0 holds the message kind, bytes 1 to 4 the group number in the machine's byte
        // order.
        var join = new byte[5];
        join[0] = BareRelay.JoinGroup;
        BitConverter.TryWriteBytes(join.AsSpan(1), group);
        Transport.Send(join, Delivery.ReliableOrdered);
        Transport.Flush();
        // Set on sending, without waiting for an answer; ready is what shows the relay has
        // replied.
        joined = true;
    }

    public override bool HasEntered => joined;

    public override bool IsSettled => ready;

    public override void SendFrame(int frame, int nowUs, int calls)
    {
        Transport.Send(MessageCodec.Encode(new Rpc(1, ObjectId, OpScore, RpcTarget.ToAll, [frame, nowUs])), Delivery.ReliableOrdered);
        if (calls > 1)
            Transport.Send(MessageCodec.Encode(new Rpc(1, ObjectId, OpClock, RpcTarget.ToOthersBuffered, [frame * 0.016f])), Delivery.ReliableOrdered);
        Transport.Flush();
    }

    public override void Recover()
    {
        if (!connected && !ready)
            Transport.Connect();
    }

    public override void Poll()
    {
        events.Clear();
        Transport.Poll(events);
        foreach (var e in events)
        {
            // Since a disconnect clears joined as well, the load's setup steps enter the group
            // again once the line is back.
            if (e.Kind == TransportEventKind.Connected)
                connected = true;
            else if (e.Kind == TransportEventKind.Disconnected)
                connected = joined = ready = false;
            else if (e.Kind == TransportEventKind.Data && e.Data is { } data)
                Receive(data);
        }
        Transport.Flush();
    }

    // Decoded as a room client decodes a call, so both loads do the same work per delivery.
    private void Receive(byte[] data)
    {
        if (data is [BareRelay.GroupReady])
        {
            ready = true;
            return;
        }
        if (MessageCodec.TryDecode(data, Polo.Net.NetLimits.Default, out var message, out _) && message is Rpc call)
        {
            if (call.Op == OpScore && call.Args.Length == 2)
                Ledger(call.Args[0].AsInt);
            // A clock call passes null, so it counts as a delivery but adds nothing to the latency
            // histogram.
            CallReceived?.Invoke(call.Op, call.Op == OpScore && call.Args.Length == 2 ? call.Args[1].AsInt : null);
        }
    }
}
