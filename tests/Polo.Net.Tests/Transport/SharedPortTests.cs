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
    /// <summary>
    /// Disposed in the order added, so a server from Serve closes before the clients made after it.
    /// </summary>
    private readonly List<IDisposable> owned = new();
    private readonly List<RoomClient> clients = new();
    private RoomServer? server;

    private RoomServer Serve(int sockets, out int port, bool native = false, bool onArrival = false)
    {
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 64, disconnectTimeoutMs: 2000, nativeSockets: native, sockets: sockets);
        // The transport was asked for port 0, so the system picks a free one; clients need the
        // number actually given.
        port = transport.Port;
        server = new RoomServer(transport, new RoomServerOptions { Protocol = TestProtocol.Open, HandleOnArrival = onArrival });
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

    // The dedicated server runs the library's direct socket calls and relays as packets arrive; the embedded one .NET's sockets, from its polls.
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    [InlineData(2, true, true)]
    [InlineData(3, false, true)]
    public void Members_on_different_sockets_share_a_room(int sockets, bool native, bool onArrival)
    {
        Serve(sockets, out int port, native, onArrival);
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

    // Every member of every room talks at once, so several receive threads relay side by side, while
    // polls run beside them: each call must reach every other member of its room once, in its order.
    [Fact]
    public void Calls_relayed_on_several_receive_threads_at_once_arrive_once_and_in_order()
    {
        Serve(3, out int port, native: true, onArrival: true);
        const int roomCount = 4, perRoom = 3, calls = 150;
        var rooms = Enumerable.Range(0, roomCount).Select(r => Enumerable.Range(0, perRoom).Select(m => Client(port, $"r{r}m{m}")).ToArray()).ToArray();
        PollUntil(() => rooms.All(room => room.All(m => m.IsConnectedAndReady)));
        for (int r = 0; r < roomCount; r++)
            rooms[r][0].CreateRoom(new RoomOptions { Name = $"Room{r}", MaxMembers = perRoom });
        PollUntil(() => rooms.All(room => room[0].InRoom));
        for (int r = 0; r < roomCount; r++)
        {
            foreach (var m in rooms[r].Skip(1))
                m.JoinRoom($"Room{r}");
        }
        PollUntil(() => rooms.All(room => room.All(m => m.InRoom) && room[0].Room!.MemberCount == perRoom));

        // Per receiver: the numbers heard from each sender, in the order heard.
        var heard = rooms.SelectMany(room => room).ToDictionary(m => m, _ => new Dictionary<int, List<int>>());
        foreach (var (member, bySender) in heard)
            member.RpcReceived += e => (bySender.TryGetValue(e.Sender, out var got) ? got : bySender[e.Sender] = new List<int>()).Add(e.Args[0].AsInt);
        for (int n = 0; n < calls; n++)
        {
            foreach (var m in rooms.SelectMany(room => room))
            {
                m.SendRpc(1, 4, RpcTarget.ToOthers, n);
                m.Poll();
            }
            if (n % 10 == 0)
                server!.Poll();
        }
        PollUntil(() => heard.Values.All(bySender => bySender.Count == perRoom - 1 && bySender.Values.All(got => got.Count >= calls)), maxMs: 10_000);

        foreach (var room in rooms)
        {
            foreach (var receiver in room)
            {
                var expected = room.Where(m => m != receiver).Select(m => m.ActorNumber).Order();
                Assert.Equal(expected, heard[receiver].Keys.Order());
                Assert.All(heard[receiver].Values, got => Assert.Equal(Enumerable.Range(0, calls), got));
            }
        }
    }

    // Rooms relay side by side on the receive threads while members come and go through the polls:
    // the steady members' calls must still arrive once, in order and stamped with their sender, every
    // member must end with the server's view of its room, and the histories' shared budget must
    // count exactly what they hold.
    [Fact]
    public void Rooms_relaying_side_by_side_while_members_come_and_go_keep_every_call_and_one_view()
    {
        Serve(3, out int port, native: true, onArrival: true);
        const int roomCount = 4, steady = 3, calls = 200;
        var rooms = Enumerable.Range(0, roomCount).Select(r => Enumerable.Range(0, steady).Select(m => Client(port, $"r{r}m{m}")).ToArray()).ToArray();
        var visitors = Enumerable.Range(0, roomCount).Select(r => Client(port, $"r{r}v")).ToArray();
        PollUntil(() => clients.All(m => m.IsConnectedAndReady));
        for (int r = 0; r < roomCount; r++)
            rooms[r][0].CreateRoom(new RoomOptions { Name = $"Room{r}", MaxMembers = steady + 1 });
        PollUntil(() => rooms.All(room => room[0].InRoom));
        for (int r = 0; r < roomCount; r++)
        {
            foreach (var m in rooms[r].Skip(1))
                m.JoinRoom($"Room{r}");
        }
        PollUntil(() => rooms.All(room => room.All(m => m.InRoom) && room[0].Room!.MemberCount == steady));

        var steadyActors = rooms.Select(room => room.Select(m => m.ActorNumber).ToHashSet()).ToArray();
        var heard = rooms.SelectMany(room => room).ToDictionary(m => m, _ => new Dictionary<int, List<int>>());
        var misstamped = new List<(int Sender, int Said)>();
        var left = new int[roomCount];
        for (int r = 0; r < roomCount; r++)
        {
            var actors = steadyActors[r];
            foreach (var member in rooms[r])
            {
                var bySender = heard[member];
                member.RpcReceived += e =>
                {
                    if (e.Sender != e.Args[0].AsInt)
                        misstamped.Add((e.Sender, e.Args[0].AsInt));
                    if (actors.Contains(e.Sender))
                        (bySender.TryGetValue(e.Sender, out var got) ? got : bySender[e.Sender] = new List<int>()).Add(e.Args[1].AsInt);
                };
            }
        }
        // The calls, and as long after as it takes each visitor to come and go twice on a slow machine.
        for (int n = 0; n < calls || left.Any(times => times < 2) && n < 50 * calls; n++)
        {
            foreach (var m in rooms.SelectMany(room => room))
            {
                if (n < calls)
                    m.SendRpc(1, 4, RpcTarget.ToOthers, m.ActorNumber, n);
                m.Poll();
            }
            for (int r = 0; r < roomCount; r++)
            {
                var v = visitors[r];
                // Each comes and goes at its own moments; in the room it talks too.
                if ((n + 3 * r) % 12 == 0)
                {
                    if (v.InRoom)
                    {
                        v.LeaveRoom();
                        left[r]++;
                    }
                    else if (v.State == ClientState.Ready)
                        v.JoinRoom($"Room{r}");
                }
                if (v.InRoom)
                    v.SendRpc(1, 4, RpcTarget.ToOthers, v.ActorNumber, -1);
                v.Poll();
            }
            if (n % 5 == 0)
                server!.Poll();
        }
        PollUntil(() => heard.Values.All(bySender => bySender.Count == steady - 1 && bySender.Values.All(got => got.Count >= calls)), maxMs: 10_000);
        bool Settled(int r) => visitors[r].State is ClientState.Ready or ClientState.InRoom
            && server!.Truth($"Room{r}") is { } truth
            && rooms[r].Append(visitors[r]).Where(m => m.InRoom).All(m => m.Room!.Members.SequenceEqual(truth.Members));
        PollUntil(() => Enumerable.Range(0, roomCount).All(Settled));

        // The visitors must have come and gone, or this proves nothing.
        Assert.All(left, times => Assert.True(times > 1));
        Assert.Empty(misstamped);
        foreach (var room in rooms)
        {
            foreach (var receiver in room)
                Assert.All(heard[receiver].Values, got => Assert.Equal(Enumerable.Range(0, calls), got));
        }
        for (int r = 0; r < roomCount; r++)
        {
            var inRoom = rooms[r].Append(visitors[r]).Where(m => m.InRoom).Select(m => m.ActorNumber).Order();
            Assert.Equal(inRoom, server!.Truth($"Room{r}")!.Value.Members.Select(m => m.Actor).Order());
        }
        var (counted, held) = server!.HistoryAccount();
        Assert.Equal(held, counted);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void A_taken_port_is_refused_whatever_the_socket_counts(int first, int second)
    {
        var holder = new UdpServerTransport(IPAddress.Loopback, 0, 4, sockets: first);
        owned.Add(holder);
        var error = Assert.Throws<InvalidOperationException>(() => new UdpServerTransport(IPAddress.Loopback, holder.Port, 4, sockets: second));
        Assert.Contains(holder.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
    }

    [Fact]
    public void Zero_sockets_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new UdpServerTransport(IPAddress.Loopback, 0, 4, sockets: 0));

    [Fact]
    public void Waiting_on_manual_clients_reports_the_one_with_input()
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
