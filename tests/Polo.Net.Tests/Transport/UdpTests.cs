using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

/// <summary>The same service over real LiteNetLib sockets on loopback.</summary>
public sealed class UdpTests : IDisposable
{
    private readonly List<string> serverLog = new();
    /// <summary>
    /// Stays null in tests that never call Serve, which is why Dispose uses a null-conditional
    /// call.
    /// </summary>
    private RoomServer server = null!;
    private int port;
    private readonly List<RoomClient> clients = new();

    private void Serve(bool onArrival = false)
    {
        // Short enough that a cut line is noticed within a test, long enough not to fire by itself.
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 16, disconnectTimeoutMs: 1000);
        port = transport.Port;
        // Lines come from the receive threads too when packets are handled as they arrive.
        void Log(string line)
        {
            lock (serverLog)
                serverLog.Add(line);
        }
        server = new RoomServer(transport, new RoomServerOptions { Log = Log, Protocol = TestProtocol.Open, HandleOnArrival = onArrival });
    }

    /// <summary>
    /// Passing viaPort sends this client's traffic through another port, such as a relay's, while
    /// the other clients still reach the server directly.
    /// </summary>
    private RoomClient NewClient(string nickname, int? viaPort = null, int disconnectTimeoutMs = 5000)
    {
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", viaPort ?? port, disconnectTimeoutMs));
        clients.Add(client);
        client.Connect(nickname);
        PollUntil(() => client.IsConnectedAndReady);
        return client;
    }

    // A bound on waiting, not a timing assertion: loopback answers in milliseconds.
    private void PollUntil(Func<bool> condition, int maxMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, "no answer over loopback");
            server.Poll();
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Connect_create_join_and_call_over_UDP(bool onArrival)
    {
        Serve(onArrival);
        var host = NewClient("host");
        var guest = NewClient("guest");
        Assert.Equal("local", host.CloudRegion);

        host.CreateRoom(new RoomOptions { Name = "Shandur", MaxMembers = 4 });
        PollUntil(() => host.InRoom);
        guest.JoinLobby();
        PollUntil(() => guest.Rooms.Count == 1);
        guest.JoinRoom(guest.Rooms[0].Name);
        PollUntil(() => guest.InRoom && host.Room!.MemberCount == 2);

        var calls = new List<RpcEvent>();
        host.RpcReceived += calls.Add;
        guest.SendRpc(3, 7, RpcTarget.ToHost, 2.5f, "goal");
        var states = new List<StateEvent>();
        guest.StateReceived += states.Add;
        host.SendState(3, [9, 9]);
        PollUntil(() => calls.Count == 1 && states.Count > 0);

        Assert.Equal(2, calls[0].Sender);
        Assert.Equal([NetValue.Of(2.5f), NetValue.Of("goal")], calls[0].Args);
        Assert.Equal([9, 9], states[0].Payload);
        lock (serverLog)
            Assert.Contains(serverLog, l => l.Contains("room Shandur: created"));
    }

    [Fact]
    public void Disconnect_is_seen_by_the_other_members()
    {
        Serve();
        var host = NewClient("host");
        var guest = NewClient("guest");
        host.CreateRoom(new RoomOptions { Name = "R" });
        PollUntil(() => host.InRoom);
        guest.JoinRoom("R");
        PollUntil(() => guest.InRoom);

        // A deliberate hang-up leaves (once what it already sent is on the line, which a loaded
        // machine may take a moment for); only a lost line holds the seat.
        guest.Disconnect();
        PollUntil(() => !guest.IsConnected);
        PollUntil(() => host.Room!.MemberCount == 1 && server.ConnectionCount == 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lost_line_is_resumed_with_the_seat_and_the_missed_call(bool onArrival)
    {
        Serve(onArrival);
        using var relay = new UdpProxy(port);
        var host = NewClient("host");
        var guest = NewClient("guest", relay.Port, disconnectTimeoutMs: 1000);
        host.CreateRoom(new RoomOptions { Name = "R" });
        PollUntil(() => host.InRoom);
        guest.JoinRoom("R");
        PollUntil(() => guest.InRoom && host.Room!.MemberCount == 2);
        var calls = new List<RpcEvent>();
        guest.RpcReceived += calls.Add;

        relay.IsCut = true;
        PollUntil(() => guest.State == ClientState.Reconnecting && host.Room!.Find(2)!.IsInactive);
        host.SendRpc(1, 3, RpcTarget.ToOthers, 42);
        relay.IsCut = false;
        PollUntil(() => guest.State == ClientState.InRoom && calls.Count == 1, maxMs: 10_000);

        Assert.Equal(2, guest.ActorNumber);
        Assert.Equal(42, calls[0].Args[0].AsInt);
        PollUntil(() => !host.Room!.Find(2)!.IsInactive);
    }

    [Fact]
    public async Task Second_endpoint_on_a_taken_port_uses_the_first_server()
    {
        int free = FreeUdpPort();
        using var first = RoomEndpoint.ConnectOrHost(free);
        Assert.True(first.IsEmbedded);
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                first.Poll();
                Thread.Sleep(1);
            }
        });

        using var second = RoomEndpoint.ConnectOrHost(free);
        stop.Cancel();
        await serving;

        Assert.False(second.IsEmbedded);
        Assert.Equal(free, second.Port);
    }

    [Theory]
    [InlineData("example.org:5055", "example.org", 5055)]
    [InlineData("127.0.0.1:1", "127.0.0.1", 1)]
    [InlineData("nohost", null, 0)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:70000", null, 0)]
    [InlineData("[::1]:5056", "::1", 5056)]
    [InlineData(":5055", null, 0)]
    [InlineData("host:+5", null, 0)]
    public void Remote_endpoint_parses_host_and_port(string text, string? host, int expectedPort)
    {
        if (host is null)
        {
            Assert.Throws<FormatException>(() => RoomEndpoint.Remote(text));
            return;
        }
        var endpoint = RoomEndpoint.Remote(text);
        Assert.Equal((host, expectedPort), (endpoint.Host, endpoint.Port));
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system choose a port. The probe closes on return, which lets
        // the caller bind that same number.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var c in clients)
            c.Dispose();
        server?.Dispose();
    }
}
