using System.Diagnostics;
using System.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

/// <summary>A room list longer than one message, over real sockets: it goes in pages and arrives whole.</summary>
public sealed class LongRoomListTests : IDisposable
{
    private readonly List<string> serverLog = new();
    private readonly RoomServer server;
    private readonly int port;
    private readonly List<RoomClient> clients = new();

    public LongRoomListTests()
    {
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 400, disconnectTimeoutMs: 15_000);
        port = transport.Port;
        server = new RoomServer(transport, new RoomServerOptions
        {
            Log = serverLog.Add,
            Protocol = TestProtocol.Open,
            Limits = NetLimits.Default with { MaxRooms = 400, MaxConnections = 400, MaxConnectionsPerAddress = 400 },
        });
    }

    private RoomClient NewClient(string nickname)
    {
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port, 15_000, manualUpdates: true));
        clients.Add(client);
        client.Connect(nickname);
        return client;
    }

    // A bound on waiting, not a timing assertion: loopback answers in milliseconds.
    private void PollUntil(Func<bool> condition, int maxMs = 15_000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, "condition not met in time");
            server.Poll();
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(1);
        }
    }

    // A listing of a 64-character name takes 70 bytes: 128 of them fit one message of the library's
    // nine fragments, 150 do not.
    [Theory]
    [InlineData(128)]
    [InlineData(150)]
    public void ANewLobbyMemberGetsTheWholeListInOneReport(int roomCount)
    {
        var hosts = Enumerable.Range(0, roomCount).Select(i => NewClient($"host{i}")).ToList();
        PollUntil(() => hosts.All(h => h.IsConnectedAndReady));
        for (int i = 0; i < roomCount; i++)
            hosts[i].CreateRoom(new RoomOptions { Name = i.ToString("D4") + new string('r', 60) });
        PollUntil(() => hosts.All(h => h.InRoom));

        var lobby = NewClient("watcher");
        var reports = new List<int>();
        lobby.RoomListUpdated += changes => reports.Add(changes.Count);
        PollUntil(() => lobby.IsConnectedAndReady);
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
