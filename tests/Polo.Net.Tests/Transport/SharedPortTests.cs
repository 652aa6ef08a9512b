using System.Diagnostics;
using System.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

/// <summary>A server spread over several sockets on one port, and manual-mode clients waited on together.</summary>
public sealed class SharedPortTests : IDisposable
{
    private readonly List<IDisposable> owned = new();
    private readonly List<RoomClient> clients = new();
    private RoomServer? server;

    private RoomServer Serve(int sockets, out int port, bool native = false)
    {
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 64, disconnectTimeoutMs: 2000, nativeSockets: native, sockets: sockets);
        port = transport.Port;
        server = new RoomServer(transport, new RoomServerOptions { Protocol = TestProtocol.Open });
        owned.Add(server);
        return server;
    }

    private RoomClient Client(int port, string nickname, bool manual = false)
    {
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port, 5000, manualUpdates: manual));
        clients.Add(client);
        owned.Add(client);
        client.Connect(nickname);
        return client;
    }

    // A bound on waiting, not a timing assertion: loopback answers in milliseconds.
    private void PollUntil(Func<bool> condition, int maxMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, "no answer over loopback");
            server?.Poll();
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(1);
        }
    }

    // The dedicated server runs the library's direct socket calls; the embedded one .NET's sockets.
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void MembersOnDifferentSocketsShareARoom(int sockets, bool native)
    {
        Serve(sockets, out int port, native);
        var members = Enumerable.Range(0, 8).Select(i => Client(port, $"m{i}")).ToArray();
        PollUntil(() => members.All(m => m.IsConnectedAndReady));
        var host = members[0];
        host.CreateRoom(new RoomOptions { Name = "Shandur", MaxMembers = 8 });
        PollUntil(() => host.InRoom);
        foreach (var m in members.Skip(1))
            m.JoinRoom("Shandur");
        PollUntil(() => members.All(m => m.InRoom) && host.Room!.MemberCount == 8);

        var heard = members.Select(_ => new List<RpcEvent>()).ToArray();
        for (int i = 0; i < members.Length; i++)
            members[i].RpcReceived += heard[i].Add;
        host.SendRpc(1, 4, RpcTarget.ToOthers, 42);
        foreach (var m in members.Skip(1))
            m.SendRpc(1, 5, RpcTarget.ToHost, m.ActorNumber);
        PollUntil(() => heard.Skip(1).All(h => h.Count == 1) && heard[0].Count == 7);

        Assert.All(heard.Skip(1), h => Assert.Equal((host.ActorNumber, NetValue.Of(42)), (h[0].Sender, h[0].Args[0])));
        // Every reply carries its own sender, whichever socket it came in on.
        Assert.All(heard[0], e => Assert.Equal(e.Sender, e.Args[0].AsInt));
        Assert.Equal(members.Skip(1).Select(m => m.ActorNumber).Order(), heard[0].Select(e => e.Sender).Order());

        // A member leaving from any socket is seen by the rest.
        members[7].Disconnect();
        PollUntil(() => host.Room!.MemberCount == 7);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void ATakenPortIsRefusedWhateverTheSocketCounts(int first, int second)
    {
        var holder = new UdpServerTransport(IPAddress.Loopback, 0, 4, sockets: first);
        owned.Add(holder);
        var error = Assert.Throws<InvalidOperationException>(() => new UdpServerTransport(IPAddress.Loopback, holder.Port, 4, sockets: second));
        Assert.Contains(holder.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
    }

    [Fact]
    public void ZeroSocketsIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new UdpServerTransport(IPAddress.Loopback, 0, 4, sockets: 0));

    [Fact]
    public void WaitingOnManualClientsReportsTheOneWithInput()
    {
        Serve(2, out int port);
        var transports = new List<UdpClientTransport>();
        RoomClient ManualClient(string nickname)
        {
            var transport = new UdpClientTransport("127.0.0.1", port, 5000, manualUpdates: true);
            transports.Add(transport);
            var client = new RoomClient(transport);
            clients.Add(client);
            owned.Add(client);
            client.Connect(nickname);
            return client;
        }
        var quiet = ManualClient("quiet");
        var asking = ManualClient("asking");
        PollUntil(() => quiet.IsConnectedAndReady && asking.IsConnectedAndReady);

        var ready = new List<UdpClientTransport>();
        asking.CreateRoom(new RoomOptions { Name = "Gilgit" });
        asking.Poll();
        // Only what the wait reports is read, so the answer gets through only if it names the right client.
        var watch = Stopwatch.StartNew();
        while (!asking.InRoom)
        {
            Assert.True(watch.ElapsedMilliseconds < 5000, "the answer never arrived");
            server!.Poll();
            UdpClientTransport.WaitForInput(transports, ready, 10_000);
            Assert.All(ready, t => Assert.Contains(t, transports));
            foreach (var t in ready)
                (t == transports[0] ? quiet : asking).Poll();
        }
        Assert.False(quiet.InRoom);
    }

    public void Dispose()
    {
        foreach (var d in owned)
            d.Dispose();
    }
}
