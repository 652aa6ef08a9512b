using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

/// <summary>What a peer can make the server hold over real sockets: its send queue and half-built messages.</summary>
public sealed class UdpLimitTests : IDisposable
{
    private readonly List<string> serverLog = new();
    private readonly RoomServer server;
    private readonly int port;
    private readonly List<RoomClient> clients = new();

    public UdpLimitTests()
    {
        // Long, so a cut seen within a test was the server's own decision, not a timeout.
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 400, disconnectTimeoutMs: 15_000);
        port = transport.Port;
        server = new RoomServer(transport, new RoomServerOptions
        {
            Log = serverLog.Add,
            Protocol = TestProtocol.Open,
            Limits = NetLimits.Default with { MaxMessagesPerSecond = 100_000, MaxRooms = 400, MaxConnections = 400, MaxConnectionsPerAddress = 400 },
        });
    }

    private RoomClient NewClient(string nickname, bool manual = false)
    {
        // The client is listed before Connect because PollUntil polls only listed clients;
        // otherwise the wait below could not complete the handshake.
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port, 15_000, manualUpdates: manual));
        clients.Add(client);
        client.Connect(nickname);
        PollUntil(() => client.IsConnectedAndReady);
        return client;
    }

    // A bound on waiting, not a timing assertion: loopback answers in milliseconds.
    private void PollUntil(Func<bool> condition, int maxMs = 5000, RoomClient? skip = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, "condition not met in time");
            server.Poll();
            foreach (var c in clients)
            {
                if (c != skip)
                    c.Poll();
            }
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_reader_too_slow_for_what_it_is_sent_is_cut_and_its_seat_held()
    {
        var host = NewClient("host");
        var slow = NewClient("slow", manual: true);
        host.CreateRoom(new RoomOptions { Name = "R" });
        PollUntil(() => host.InRoom);
        slow.JoinRoom("R");
        PollUntil(() => slow.InRoom && host.Room!.MemberCount == 2);

        // The slow member stops reading; the host keeps sending 7.7 KB calls.
        var big = Enumerable.Repeat(NetValue.Of(new string('x', 512)), 15).ToArray();
        var watch = Stopwatch.StartNew();
        PollUntil(() =>
        {
            host.SendRpc(1, 4, RpcTarget.ToOthers, big);
            return host.Room!.Find(2)!.IsInactive;
        }, maxMs: 8000, skip: slow);

        Assert.Contains(serverLog, l => l.Contains("too slow to read"));
        Assert.True(watch.ElapsedMilliseconds < 8000);
    }

    [Fact]
    public void A_message_over_the_limit_is_refused_at_its_first_fragment_and_its_sender_cut()
    {
        var bystander = NewClient("bystander");
        bystander.CreateRoom(new RoomOptions { Name = "R" });
        PollUntil(() => bystander.InRoom);

        var listener = new EventBasedNetListener();
        bool disconnected = false;
        listener.PeerDisconnectedEvent += (_, _) => disconnected = true;
        var raw = new NetManager(listener) { ChannelsCount = 2, DisconnectTimeout = 15_000 };
        raw.Start();
        try
        {
            var peer = raw.Connect("127.0.0.1", port, UdpChannels.ConnectionKey);
            PollUntil(() => { raw.PollEvents(); return peer.ConnectionState == ConnectionState.Connected; });
            peer.Send(MessageCodec.Encode(new Hello(MessageCodec.ProtocolVersion, "big")), 0, DeliveryMethod.ReliableOrdered);
            PollUntil(() => { raw.PollEvents(); return server.ConnectionCount == 2; });

            // Two megabytes: assembled, it would be held whole before anyone looked at its size.
            peer.Send(new byte[2 << 20], 0, DeliveryMethod.ReliableOrdered);
            PollUntil(() => { raw.PollEvents(); return disconnected; });
        }
        finally
        {
            raw.Stop();
        }

        Assert.Contains(serverLog, l => l.Contains("refused at its first fragment"));
        Assert.Equal(1, server.ConnectionCount);
        Assert.True(bystander.InRoom);
    }

    // A listing of a 64-character name takes 70 bytes: 128 of them fit one message of the library's
    // nine fragments, 150 do not.
    [Theory]
    [InlineData(128)]
    [InlineData(150)]
    public void A_room_list_longer_than_one_message_reaches_a_new_lobby_member_whole_in_one_report(int roomCount)
    {
        var hosts = Enumerable.Range(0, roomCount).Select(i => NewClient($"host{i}", manual: true)).ToList();
        for (int i = 0; i < roomCount; i++)
            hosts[i].CreateRoom(new RoomOptions { Name = i.ToString("D4") + new string('r', 60) });
        PollUntil(() => hosts.All(h => h.InRoom));

        var lobby = NewClient("watcher");
        var reports = new List<int>();
        lobby.RoomListUpdated += changes => reports.Add(changes.Count);
        lobby.JoinLobby();
        PollUntil(() => reports.Count > 0);
        // Anything still on its way would show as a second report.
        for (int i = 0; i < 50; i++)
            PollUntil(() => true);

        Assert.Equal([roomCount], reports);
        Assert.Equal(roomCount, lobby.Rooms.Count);
        Assert.Equal(roomCount, server.RoomCount);
        Assert.All(hosts, h => Assert.True(h.InRoom));
    }

    public void Dispose()
    {
        foreach (var c in clients)
            c.Dispose();
        server.Dispose();
    }
}
