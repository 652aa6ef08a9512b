namespace Polo.Net.Transport;

/// <summary>
/// A deterministic network in one process. Time is the tick count advanced by <see cref="Advance"/>;
/// a packet sent at tick T arrives at T + <see cref="DelayTicks"/>. Loss, drawn from a seeded random,
/// drops only sequenced packets; a lost reliable packet arrives late instead, as a resend would.
/// </summary>
public sealed class InMemoryNetwork(int seed = 1)
{
    private readonly Random random = new(seed);
    private InMemoryServerTransport? server;
    private int nextConnection = 1;

    public long Tick { get; private set; }
    public int DelayTicks { get; set; }

    /// <summary>Milliseconds a tick stands for, as the one who drives the network says (a latency in ms is DelayTicks of these).</summary>
    public double MsPerTick { get; set; } = 16;
    public double LossRate { get; set; }

    /// <summary>Bytes on their way to one client past which the server is told that client is too slow.</summary>
    public long MaxQueuedBytes { get; set; } = NetLimits.Default.MaxQueuedBytesPerConnection;

    /// <summary>Extra ticks a "lost" reliable packet takes, like a resend.</summary>
    public int ResendTicks { get; set; } = 3;

    public void Advance(int ticks = 1) => Tick += ticks;

    public InMemoryServerTransport CreateServer()
    {
        if (server is not null)
            throw new InvalidOperationException("this network already has a server");
        server = new InMemoryServerTransport(this);
        return server;
    }

    /// <summary>A client; by default each has an address of its own, as if on its own machine.</summary>
    public InMemoryClientTransport CreateClient(string? address = null) => new(this, address ?? $"memory-{++clientCount}");

    private int clientCount;

    internal void RemoveServer(InMemoryServerTransport s)
    {
        if (server == s)
            server = null;
    }

    internal InMemoryLink? Open(InMemoryClientTransport client)
    {
        if (server is null)
            return null;
        var link = new InMemoryLink(this, nextConnection++, client);
        server.Accept(link);
        return link;
    }

    internal long ArrivalTick(Delivery delivery, ref bool dropped)
    {
        long at = Tick + DelayTicks;
        if (LossRate > 0 && random.NextDouble() < LossRate)
        {
            if (delivery == Delivery.Sequenced)
                dropped = true;
            else
                at += ResendTicks;
        }
        return at;
    }

    /// <summary>Cuts a client off as a lost network would: both ends see a timeout, nothing more arrives.</summary>
    public void Cut(InMemoryClientTransport client) => client.Link?.Cut("timeout");
}

/// <summary>One connection between a client and the server: a queue each way.</summary>
internal sealed class InMemoryLink(InMemoryNetwork network, int id, InMemoryClientTransport client)
{
    public InMemoryLinkQueue ToServer { get; } = new();
    public InMemoryLinkQueue ToClient { get; } = new();
    public int Id { get; } = id;
    public string Address => client.Address;
    public bool IsOpen { get; private set; } = true;

    public void Send(InMemoryLinkQueue queue, byte[] data, Delivery delivery)
    {
        if (!IsOpen)
            return;
        bool dropped = false;
        long at = network.ArrivalTick(delivery, ref dropped);
        if (!dropped)
            queue.Enqueue(data.ToArray(), at, delivery == Delivery.ReliableOrdered);
    }

    public void Close(bool byServer, byte[]? farewell)
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        long at = network.Tick + network.DelayTicks;
        if (byServer)
        {
            ToClient.EnqueueClose(at, "closed by server", farewell, byPeer: true);
        }
        else
        {
            ToServer.EnqueueClose(at, "closed by client", null, byPeer: true);
            client.Forget(this);
        }
    }

    public void Cut(string reason)
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        ToClient.Clear();
        ToServer.Clear();
        ToClient.EnqueueClose(network.Tick, reason, null, byPeer: false);
        ToServer.EnqueueClose(network.Tick, reason, null, byPeer: false);
    }
}
