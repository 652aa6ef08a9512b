using System.Diagnostics;
using System.Net;
using System.Numerics;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

/// <summary>The service over real sockets through a proxy that delays, reorders, loses and cuts datagrams.</summary>
public sealed class BadLineTests : IDisposable
{
    private readonly List<string> serverLog = new();
    private readonly List<RoomClient> clients = new();
    private readonly List<UdpProxy> lines = new();
    private RoomServer? server;
    private UdpServerTransport? serverTransport;
    private int port;

    private void StartServer(int disconnectTimeoutMs)
    {
        var transport = serverTransport = new UdpServerTransport(IPAddress.Loopback, 0, 64, disconnectTimeoutMs);
        port = transport.Port;
        server = new RoomServer(transport, new RoomServerOptions { Log = serverLog.Add, Protocol = TestProtocol.Open });
    }

    private UdpProxy Line(int delayMs = 0, int jitterMs = 0, double loss = 0)
    {
        // Lines get seeds 10, 12, 14 and so on in order of creation, so a test that makes its
        // lines in the same order uses the same seeds in each run.
        var line = new UdpProxy(port, seed: 10 + lines.Count * 2);
        // Both directions get the same settings, so a delay of 150 ms adds about 300 ms to a round
        // trip.
        foreach (var d in new[] { line.ToServer, line.ToClient })
        {
            d.DelayMs = delayMs;
            d.JitterMs = jitterMs;
            d.LossRate = loss;
        }
        lines.Add(line);
        return line;
    }

    private RoomClient NewClient(string nickname, UdpProxy? line = null, int disconnectTimeoutMs = 5000)
    {
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", line?.Port ?? port, disconnectTimeoutMs));
        // Listed before the wait below, because PollOnce polls only listed clients and the
        // connection needs those polls.
        clients.Add(client);
        client.Connect(nickname);
        PollUntil(() => client.IsConnectedAndReady);
        return client;
    }

    private void PollOnce()
    {
        server!.Poll();
        foreach (var c in clients)
            c.Poll();
        Thread.Sleep(1);
    }

    // A bound on waiting, not a timing assertion.
    private void PollUntil(Func<bool> condition, int maxMs = 8000)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the deadline, so one that already holds returns without a
        // poll.
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, "condition not met in time");
            PollOnce();
        }
    }

    private void PollFor(int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
            PollOnce();
    }

    private RoomClient[] Room(string name, params RoomClient[] members)
    {
        members[0].CreateRoom(new RoomOptions { Name = name, MaxMembers = 4 });
        PollUntil(() => members[0].InRoom);
        // Members join one at a time, so actor numbers follow the argument order. The seat test
        // counts on this: its host is actor 1 and its guest actor 2.
        foreach (var m in members.Skip(1))
        {
            m.JoinRoom(name);
            PollUntil(() => m.InRoom);
        }
        // A joiner can be in the room before the others have heard of it, so wait until each
        // member's own view shows the full count.
        PollUntil(() => members.All(m => m.Room!.MemberCount == members.Length));
        return members;
    }

    private static void Record(RoomClient client, List<string> seen)
    {
        // The wording must match the expected strings the tests build. Args[0] is read, so a
        // recorded call needs at least one argument.
        client.RpcReceived += e => seen.Add($"call {e.Op} on {e.ObjectId}: {e.Args[0]}");
        client.SpawnReceived += e => seen.Add($"spawn {e.ObjectId}");
    }

    [Fact]
    public void Every_member_is_told_each_members_ping_as_the_service_measures_its_line()
    {
        StartServer(disconnectTimeoutMs: 5000);
        var near = NewClient("near");
        // 25 ms each way: 50 ms added to the round trip.
        var far = NewClient("far", Line(delayMs: 25));
        Room("R", near, far);

        // The library measures its line once a ping; give it a few.
        PollUntil(() => far.RoundTripOf(far.ActorNumber) >= 40, maxMs: 10_000);
        PollFor(2_500);
        int told = far.RoundTripOf(far.ActorNumber);
        // Connections are numbered from 1 in the order they came: far's is the second.
        int measured = serverTransport!.RoundTripMs(2);

        Assert.InRange(told, 45, 120);
        Assert.InRange(told - measured, -5, 5);
        Assert.InRange(near.RoundTripOf(far.ActorNumber) - measured, -5, 5);
        Assert.InRange(near.RoundTripOf(near.ActorNumber), 0, 20);
        Assert.Equal(-1, near.RoundTripOf(99));
    }

    [Fact]
    public void Calls_spawns_and_state_cross_a_slow_lossy_line_complete_and_in_order()
    {
        StartServer(disconnectTimeoutMs: 5000);
        var host = NewClient("host", Line(150, 30, 0.1));
        var guest = NewClient("guest", Line(150, 30, 0.1));
        Room("R", host, guest);
        var seen = new List<string>();
        Record(guest, seen);
        var states = new List<int>();
        guest.StateReceived += e => states.Add(BitConverter.ToInt32(e.Payload));

        var sent = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            host.SendRpc(5, 1, RpcTarget.ToOthers, i);
            sent.Add($"call 1 on 5: {NetValue.Of(i)}");
            if (i % 10 == 0)
            {
                host.SendRpc(6, 2, RpcTarget.ToOthersBuffered, i * 0.5f);
                sent.Add($"call 2 on 6: {NetValue.Of(i * 0.5f)}");
            }
            if (i % 50 == 0)
                sent.Add($"spawn {host.Spawn("Ball", Vector3.Zero, Quaternion.Identity)}");
            host.SendState(7, BitConverter.GetBytes(i));
            if (i % 4 == 3)
                PollOnce();
        }
        PollUntil(() => seen.Count >= sent.Count, maxMs: 15_000);
        // State goes out once a network tick, the newest of each object: keep it coming for a while.
        for (int i = 200; i < 240; i++)
        {
            host.SendState(7, BitConverter.GetBytes(i));
            PollFor(30);
        }
        // Late copies would arrive after the last one.
        PollFor(400);

        Assert.Equal(sent, seen);
        Assert.NotEmpty(states);
        // Sequenced: some may be lost, none arrives after a newer one, none twice.
        Assert.Equal(states.Order().Distinct(), states);
        Assert.True(lines.Sum(l => l.ToServer.Dropped + l.ToClient.Dropped) > 0, "the line lost nothing");

        // A later joiner over the same kind of line gets the spawns and the newest buffered call only.
        var late = NewClient("late", Line(150, 30, 0.1));
        var lateSeen = new List<string>();
        Record(late, lateSeen);
        late.JoinRoom("R");
        var expected = sent.Where(s => s.StartsWith("spawn", StringComparison.Ordinal)).Append(sent.Last(s => s.StartsWith("call 2", StringComparison.Ordinal))).ToList();
        PollUntil(() => lateSeen.Count >= expected.Count, maxMs: 10_000);
        Assert.Equal(expected, lateSeen);
    }

    [Fact]
    public void Seat_hold_brings_back_a_host_cut_off_for_five_seconds()
    {
        // Short timeouts so both ends notice the cut early in it; the seat is held for 20 s. Twice the
        // keep-alive interval, so the guest, whose line is fine, is never taken for gone.
        StartServer(disconnectTimeoutMs: 2000);
        var hostLine = Line();
        var host = NewClient("host", hostLine, disconnectTimeoutMs: 2000);
        var guest = NewClient("guest");
        Room("R", host, guest);
        int ball = host.Spawn("Ball", Vector3.Zero, Quaternion.Identity);
        PollUntil(() => guest.OwnerOf(ball) == host.ActorNumber);
        var atHost = new List<string>();
        var atGuest = new List<string>();
        Record(host, atHost);
        Record(guest, atGuest);

        var cutAt = Stopwatch.StartNew();
        hostLine.IsCut = true;
        PollUntil(() => host.State == ClientState.Reconnecting && guest.Room!.Find(1)!.IsInactive);
        var fromGuest = new List<string>();
        var fromHost = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            guest.SendRpc(ball, 3, RpcTarget.ToOthers, i);
            fromGuest.Add($"call 3 on {ball}: {NetValue.Of(i)}");
            host.SendRpc(ball, 4, RpcTarget.ToOthers, i);
            fromHost.Add($"call 4 on {ball}: {NetValue.Of(i)}");
            PollOnce();
        }
        PollFor(5000 - (int)cutAt.ElapsedMilliseconds);
        hostLine.IsCut = false;
        PollUntil(() => host.State == ClientState.InRoom && atHost.Count >= 20 && atGuest.Count >= 20, maxMs: 8000);
        PollFor(100);

        // The guest kept the match going as host; the old host is back as a member, still owning its ball.
        Assert.Equal((1, false), (host.ActorNumber, host.IsHost));
        Assert.Equal(2, guest.Room!.HostActor);
        Assert.Equal((1, 1), (host.OwnerOf(ball), guest.OwnerOf(ball)));
        Assert.Equal(1, server!.Truth("R")!.Value.Owners[ball]);
        Assert.Equal(fromGuest, atHost);
        Assert.Equal(fromHost, atGuest);
        PollUntil(() => !guest.Room!.Find(1)!.IsInactive);
        Assert.Contains(serverLog, l => l.Contains("seat held"));
    }

    [Fact]
    public void Garbage_flood_keeps_the_log_bounded_while_another_room_is_served()
    {
        StartServer(disconnectTimeoutMs: 5000);
        var library = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var routing = LiteNetLogRouting.Install(library.Enqueue, maxLinesPerMinute: 20);
        var (host, guest) = (NewClient("host"), NewClient("guest"));
        Room("Served", host, guest);
        var junkLine = Line();
        NewClient("junk", junkLine);
        int logBefore = serverLog.Count;
        var calls = new List<int>();
        host.RpcReceived += e => calls.Add(e.Args[0].AsInt);

        var flood = new Thread(() =>
        {
            using var raw = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var to = new IPEndPoint(IPAddress.Loopback, port);
            var random = new Random(7);
            for (int burst = 0; burst < 100; burst++)
            {
                for (int i = 0; i < 200; i++)
                {
                    var junk = new byte[random.Next(1, 1400)];
                    random.NextBytes(junk);
                    raw.Send(junk, junk.Length, to);
                    // From a connected peer, shaped like fragments: the library logs each bad one.
                    if (i % 4 == 0)
                    {
                        var fragment = new byte[random.Next(4, 64)];
                        random.NextBytes(fragment);
                        fragment[0] = (byte)(0x80 | random.Next(0, 4));
                        fragment[3] = (byte)random.Next(0, 8);
                        BitConverter.TryWriteBytes(fragment.AsSpan(1), (ushort)random.Next(0, 64));
                        junkLine.Inject(fragment);
                    }
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        flood.Start();
        int sent = 0;
        while (flood.IsAlive)
        {
            guest.SendRpc(1, 1, RpcTarget.ToOthers, sent++);
            PollOnce();
        }
        flood.Join();
        guest.SendRpc(1, 1, RpcTarget.ToOthers, sent++);
        PollUntil(() => calls.Count == sent);

        Assert.Equal(Enumerable.Range(0, sent), calls);
        Assert.Contains(library, l => l.Contains("DataReceived", StringComparison.Ordinal));
        Assert.InRange(library.Count, 1, 20);
        Assert.True(routing.Suppressed > 1000, $"only {routing.Suppressed} library lines held back");
        Assert.InRange(serverLog.Count - logBefore, 0, 20);
    }

    public void Dispose()
    {
        foreach (var c in clients)
            c.Dispose();
        server?.Dispose();
        // The proxies close last, since clients and server talk through them until then.
        foreach (var l in lines)
            l.Dispose();
    }
}
