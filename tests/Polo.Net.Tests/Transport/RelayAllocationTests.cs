using System.Diagnostics;
using System.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Transport;
using Xunit.Abstractions;

namespace Polo.Net.Tests.Transport;

/// <summary>Relaying is the server's steady work: once histories are full it must make no garbage per call.</summary>
public sealed class RelayAllocationTests(ITestOutputHelper output)
{
    private long serverBytes;

    // Histories are kept small so they are full, and stop growing, within the warm-up.
    // Polled, the relay runs on the polling thread; handled on arrival, on the transport's receive threads.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Relaying_calls_allocates_nothing_per_call_once_histories_are_full(bool onArrival)
    {
        var limits = NetLimits.Default with { MaxMissedEventBytes = 4096 };
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 64, disconnectTimeoutMs: 5000, limits: limits);
        // Rules with argument kinds, a host-only call among them: every check the relay makes is made.
        var protocol = new ProtocolPolicy(
            [new OperationRule("none"), new OperationRule("score", [NetValueKind.Int, NetValueKind.Int], HostOnly: true), new OperationRule("clock", [NetValueKind.Float], HostOnly: true)],
            scenes: null, transferable: null);
        using var server = new RoomServer(transport, new RoomServerOptions { Limits = limits, Protocol = protocol, HandleOnArrival = onArrival });
        var clients = Enumerable.Range(0, 4).Select(i => new RoomClient(new UdpClientTransport("127.0.0.1", transport.Port, 5000))).ToList();
        foreach (var c in clients)
            c.Connect("m");
        void PollAll()
        {
            server.Poll();
            foreach (var c in clients)
                c.Poll();
        }
        void Until(Func<bool> done)
        {
            var w = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(w.ElapsedMilliseconds < 5000);
                PollAll();
                Thread.Sleep(1);
            }
        }
        Until(() => clients.All(c => c.IsConnectedAndReady));
        clients[0].CreateRoom(new RoomOptions { Name = "Cup" });
        Until(() => clients[0].InRoom);
        foreach (var c in clients.Skip(1))
            c.JoinRoom("Cup");
        Until(() => clients.All(c => c.InRoom) && clients[0].Room!.MemberCount == 4);
        long received = 0;
        foreach (var c in clients.Skip(1))
            c.RpcReceived += _ => received++;
        var host = clients[0];
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                host.SendRpc(1, 1, RpcTarget.ToAll, f, f);
                host.SendRpc(1, 2, RpcTarget.ToOthersBuffered, f * 0.016f);
                host.SendState(1, [1, 2, 3, 4]);
                host.Poll();
                Thread.Sleep(1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                server.Poll();
                serverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                foreach (var c in clients.Skip(1))
                    c.Poll();
            }
        }
        Frames(600);
        // A list that meets a bigger burst than before grows once, in one round; what is made per call
        // shows in every round. A loaded machine stalls the loop now and then, and each stall can bring
        // a burst bigger than any before, so there are rounds enough for the growth to end.
        var rounds = new List<(long Bytes, long Deliveries)>();
        for (int round = 0; round < 6; round++)
        {
            serverBytes = 0;
            received = 0;
            long arrived = server.AllocatedOnArrival;
            Frames(200);
            rounds.Add((serverBytes + server.AllocatedOnArrival - arrived, received));
        }
        output.WriteLine(string.Join("; ", rounds.Select(r => $"{r.Bytes} bytes for {r.Deliveries} deliveries")));
        Assert.All(rounds, r => Assert.True(r.Deliveries > 300));
        Assert.Contains(rounds, r => r.Bytes == 0);
    }
}
