using Polo.Net.Client;
using Polo.Net.Server;
using Polo.Net.Transport;

namespace Polo.Net;

/// <summary>
/// A room server and its clients in one process on one thread, on an in-memory network and a
/// hand-driven clock, so a test of several devices runs the same way every time.
/// </summary>
public sealed class InProcessRoomService : IDisposable
{
    private readonly RoomServerOptions options;

    public InProcessRoomService(RoomServerOptions? options = null, int seed = 1)
    {
        Network = new InMemoryNetwork(seed);
        this.options = (options ?? new RoomServerOptions()) with { Clock = Clock };
        Server = new RoomServer(Network.CreateServer(), this.options);
    }

    public InMemoryNetwork Network { get; }
    public ManualNetClock Clock { get; } = new();
    public RoomServer Server { get; private set; }

    /// <summary>The server goes away as a stopped process would: every link is cut, new ones find nobody.</summary>
    public void StopServer() => Server.Dispose();

    /// <summary>A fresh server, with no rooms, where the old one was.</summary>
    public void StartServer() => Server = new RoomServer(Network.CreateServer(), options);

    /// <summary>A client on this network that reads the shared clock; poll it from its device's frame.</summary>
    public RoomClient CreateClient(RoomClientOptions? options = null) => CreateClient(options, out _);

    public RoomClient CreateClient(RoomClientOptions? options, out InMemoryClientTransport transport, string? address = null)
    {
        transport = Network.CreateClient(address);
        return new RoomClient(transport, (options ?? new RoomClientOptions()) with { Clock = Clock });
    }

    /// <summary>One network tick: time moves on, then the server takes in what arrived.</summary>
    public void Tick(long elapsedMs)
    {
        // Frames of a fast loop move the clock by nothing; the tick keeps the pace it had.
        if (elapsedMs > 0)
            Network.MsPerTick = elapsedMs;
        Network.Advance();
        Clock.Advance(elapsedMs);
        Server.Poll();
    }

    public void Dispose() => Server.Dispose();
}
