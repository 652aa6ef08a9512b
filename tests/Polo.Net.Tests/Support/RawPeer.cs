/*
 * Talks to the harness's server through a bare transport, so a test can send any bytes and see the
 * raw replies. Send queues nothing by itself to wait for: the test calls Pump, which steps the
 * whole harness, collects packets split into messages in Received, and notes a disconnect in
 * Closed.
 */
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Support;

/// <summary>A connection that speaks bytes, for what a well-behaved client never sends.</summary>
internal sealed class RawPeer
{
    private readonly Harness harness;
    private readonly InMemoryClientTransport transport;
    private readonly List<TransportEvent> events = new();

    public RawPeer(Harness harness, string? address = null)
    {
        this.harness = harness;
        transport = harness.Network.CreateClient(address);
        transport.Connect();
        Pump(2);
    }

    public List<byte[]> Received { get; } = new();
    public TransportEvent? Closed { get; private set; }

    /// <summary>
    /// Null while the connection is open, and also when it closed without data or with data that
    /// does not decode to a Refused message.
    /// </summary>
    public string? RefusedReason => Closed?.Data is { } farewell
        && MessageCodec.TryDecode(farewell, NetLimits.Default, out var m, out _) && m is Refused r ? r.Reason : null;

    public void Send(byte[] data) => transport.Send(data, Delivery.ReliableOrdered);

    public void Send(NetMessage message) => Send(MessageCodec.Encode(message));

    /// <summary>The messages of a packet, one by one: the server gathers a poll's messages into one batch.</summary>
    public static IEnumerable<byte[]> Unbatched(byte[] packet)
    {
        var parts = new List<Range>();
        // A packet that is not a batch counts as one message and is returned whole.
        if (!MessageCodec.TrySplitBatch(packet, parts))
            return [packet];
        return parts.Select(r => packet[r]).ToArray();
    }

    public void Pump(int frames = 4)
    {
        for (int i = 0; i < frames; i++)
        {
            // Steps the server and the harness's clients too; this peer is not among those
            // clients, so its transport is polled here.
            harness.Step();
            events.Clear();
            transport.Poll(events);
            foreach (var e in events)
            {
                if (e.Kind == TransportEventKind.Data)
                    Received.AddRange(Unbatched(e.Data!));
                else if (e.Kind == TransportEventKind.Disconnected)
                    Closed = e;
            }
        }
    }
}
