using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

public class InMemoryNetworkTests
{
    /// <summary>Sends 200 numbered packets client to server, one per tick; returns (tick, number) as they arrive.</summary>
    private static List<(long Tick, int Number)> Run(int seed, int delay, double loss, Delivery delivery)
    {
        var network = new InMemoryNetwork(seed) { DelayTicks = delay, LossRate = loss };
        var server = network.CreateServer();
        var client = network.CreateClient();
        client.Connect();
        var events = new List<TransportEvent>();
        var arrived = new List<(long, int)>();
        // Sending stops after 200 ticks; the other 60 leave time for delayed and resent packets to
        // arrive.
        for (int tick = 0; tick < 260; tick++)
        {
            if (tick < 200)
                client.Send([(byte)(tick & 0xFF), (byte)(tick >> 8)], delivery);
            // Time moves between send and poll, so even with no delay a packet arrives one tick
            // after it was sent.
            network.Advance();
            events.Clear();
            server.Poll(events);
            foreach (var e in events.Where(e => e.Kind == TransportEventKind.Data))
                arrived.Add((network.Tick, e.Data![0] | e.Data[1] << 8));
        }
        return arrived;
    }

    [Theory]
    [InlineData(0, 0.0, Delivery.ReliableOrdered)]
    [InlineData(3, 0.0, Delivery.Sequenced)]
    [InlineData(2, 0.3, Delivery.ReliableOrdered)]
    [InlineData(2, 0.3, Delivery.Sequenced)]
    public void Delivery_keeps_its_promises(int delay, double loss, Delivery delivery)
    {
        var arrived = Run(seed: 5, delay, loss, delivery);
        var numbers = arrived.Select(a => a.Number).ToList();

        Assert.Equal(numbers.Order(), numbers); // never out of order
        Assert.All(arrived, a => Assert.True(a.Tick >= a.Number + Math.Max(delay, 1), "arrived before its delay"));
        if (delivery == Delivery.ReliableOrdered)
            Assert.Equal(Enumerable.Range(0, 200), numbers);
        else if (loss > 0)
            Assert.InRange(numbers.Count, 100, 180);
        else
            Assert.Equal(200, numbers.Count);
    }

    [Fact]
    public void Same_seed_same_outcome()
    {
        Assert.Equal(Run(9, 2, 0.25, Delivery.Sequenced), Run(9, 2, 0.25, Delivery.Sequenced));
        Assert.NotEqual(Run(9, 2, 0.25, Delivery.Sequenced), Run(10, 2, 0.25, Delivery.Sequenced));
    }

    [Fact]
    public void Cut_stops_everything_and_both_ends_hear_of_it()
    {
        var network = new InMemoryNetwork();
        var server = network.CreateServer();
        var client = network.CreateClient();
        client.Connect();
        var events = new List<TransportEvent>();
        server.Poll(events);
        client.Poll(events);
        events.Clear();
        network.DelayTicks = 5;
        client.Send([1], Delivery.ReliableOrdered);

        network.Cut(client);
        network.Advance(10);
        server.Poll(events);
        client.Poll(events);

        Assert.Equal([TransportEventKind.Disconnected, TransportEventKind.Disconnected], events.Select(e => e.Kind));
        Assert.All(events, e => Assert.False(e.ClosedByPeer));
    }
}
