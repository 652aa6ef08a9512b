/*
 * Runs a room server and its clients in one process on a manual clock, so that tests decide when
 * time passes. Step and Step0 tick the service and then poll the clients; Until and Settle repeat
 * Step, and AddClient, Host and Join use those to return only once the client is ready or in its
 * room. Each client is paired with a Probe that records its notifications, and the server's log
 * lines gather in ServerLog.
 */
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Support;

/// <summary>A server and any number of clients on one in-memory network, stepped by hand.</summary>
internal sealed class Harness : IDisposable
{
    public const int FrameMs = 16;

    private readonly InProcessRoomService service;
    /// <summary>
    /// Used for clients that are added without options of their own, which includes those made by
    /// Host and Join.
    /// </summary>
    private readonly RoomClientOptions? clientOptions;

    public InMemoryNetwork Network => service.Network;
    public ManualNetClock Clock => service.Clock;
    public RoomServer Server => service.Server;
    public List<string> ServerLog { get; } = new();
    public List<Probe> Clients { get; } = new();

    public Harness(RoomServerOptions? options = null, int seed = 1, RoomClientOptions? clientOptions = null)
    {
        this.clientOptions = clientOptions;
        options ??= new RoomServerOptions();
        // Tests of the service send made-up operations; those about the protocol give their own.
        var protocol = ReferenceEquals(options.Protocol, ProtocolPolicy.Closed) ? TestProtocol.Open : options.Protocol;
        // The with expression makes a copy, so the caller's options stay as they were; a Log set
        // in them is replaced by ServerLog.
        service = new InProcessRoomService(options with { Log = ServerLog.Add, Protocol = protocol }, seed);
    }

    public Probe AddClient(string nickname = "", bool connect = true, RoomClientOptions? options = null, string? address = null)
    {
        var client = service.CreateClient(options ?? clientOptions, out var transport, address);
        // The probe subscribes before Connect, so the first notifications are recorded too.
        var probe = new Probe(client, transport);
        Clients.Add(probe);
        if (connect)
        {
            // The probe is already in the list, so an unnamed second client is called "p2".
            client.Connect(nickname.Length > 0 ? nickname : $"p{Clients.Count}");
            Until(() => client.IsConnectedAndReady);
            // Tests start without the "ready" line of this connect; with connect false nothing is
            // removed and the test sees it itself.
            probe.Seen.Remove("ready");
        }
        return probe;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The service moves first, so clients can pick up within the same frame what this tick
            // delivered.
            service.Tick(FrameMs);
            foreach (var c in Clients)
                c.Client.Poll();
        }
    }

    /// <summary>One frame in which the network clock moves by <paramref name="elapsedMs"/> (0 for a fast loop).</summary>
    public void Step0(int elapsedMs)
    {
        service.Tick(elapsedMs);
        foreach (var c in Clients)
            c.Client.Poll();
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. The
    /// default limit of 200 frames is 3.2 seconds on the network clock, not real time.
    /// </summary>
    public void Until(Func<bool> condition, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Step();
        }
        Assert.Fail("condition not met in time");
    }

    /// <summary>Steps until nothing is in flight (a few frames beyond the network delay).</summary>
    public void Settle() => Step(Network.DelayTicks * 2 + 4);

    public Probe Host(string room = "R", byte max = 4, bool keep = true, string nickname = "host")
    {
        var host = AddClient(nickname);
        host.Client.CreateRoom(new RoomOptions { Name = room, MaxMembers = max, KeepLeaverContent = keep });
        Until(() => host.Client.InRoom);
        return host;
    }

    public Probe Join(string room = "R", string nickname = "")
    {
        var member = AddClient(nickname);
        member.Client.JoinRoom(room);
        Until(() => member.Client.InRoom);
        // Lets the news of the join reach the other members, so their lines for it are recorded
        // before the test goes on.
        Settle();
        return member;
    }

    public void Dispose() => Server.Dispose();
}
