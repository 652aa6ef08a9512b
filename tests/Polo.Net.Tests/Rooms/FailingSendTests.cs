using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Rooms;

/// <summary>A send the transport throws on costs that one connection, never the server.</summary>
public sealed class FailingSendTests
{
    /// <summary>The in-memory transport, but a send to the chosen connection throws, as the UDP library does for a packet it cannot split.</summary>
    private sealed class FailingTransport(IServerTransport inner) : IServerTransport
    {
        public int FailFor { get; set; } = -1;

        public void Poll(List<TransportEvent> events) => inner.Poll(events);

        public bool Send(int connection, ReadOnlySpan<byte> data, Delivery delivery) =>
            connection == FailFor ? throw new InvalidOperationException("cannot send this") : inner.Send(connection, data, delivery);

        public void Disconnect(int connection, byte[]? farewell = null) => inner.Disconnect(connection, farewell);

        public void Flush() => inner.Flush();

        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void The_connection_a_send_fails_for_is_cut_with_one_line_and_the_rest_play_on()
    {
        var network = new InMemoryNetwork(1);
        // Time moves only with the frames, as in every other in-memory test: the clients send on network ticks.
        var clock = new ManualNetClock();
        var transport = new FailingTransport(network.CreateServer());
        var log = new List<string>();
        using var server = new RoomServer(transport, new RoomServerOptions { Log = log.Add, Protocol = TestProtocol.Open, Clock = clock });
        var host = new RoomClient(network.CreateClient(), new RoomClientOptions { Clock = clock });
        var guest = new RoomClient(network.CreateClient(), new RoomClientOptions { Clock = clock });
        var third = new RoomClient(network.CreateClient(), new RoomClientOptions { Clock = clock });
        void Step(int frames = 20)
        {
            for (int i = 0; i < frames; i++)
            {
                network.Advance();
                clock.Advance(Harness.FrameMs);
                server.Poll();
                host.Poll();
                guest.Poll();
                third.Poll();
            }
        }
        host.Connect("host");
        guest.Connect("guest");
        third.Connect("third");
        Step();
        host.CreateRoom(new RoomOptions { Name = "R" });
        Step();
        guest.JoinRoom("R");
        third.JoinRoom("R");
        Step();
        var heard = new List<int>();
        third.RpcReceived += e => heard.Add(e.Args[0].AsInt);

        transport.FailFor = 2;
        for (int i = 0; i < 3; i++)
        {
            host.SendRpc(1, 3, RpcTarget.ToOthers, i);
            Step();
        }

        Assert.Single(log, l => l.Contains("a message to it could not be sent (InvalidOperationException: cannot send this)"));
        Assert.Equal([1, 3], server.Truth("R")!.Value.Members.Select(m => m.Actor));
        Assert.Equal([0, 1, 2], heard);
        Assert.True(host.InRoom && third.InRoom);
    }
}
