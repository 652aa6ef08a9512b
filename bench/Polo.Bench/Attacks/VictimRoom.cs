using System.Diagnostics;
using System.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench.Attacks;

/// <summary>
/// A room of two that minds its own business while an attack runs: the host sends the match's two
/// calls every 60 Hz frame, the member takes them in as soon as its socket has input, and the
/// host-to-member latency of every call is kept in a histogram. From a loopback address of its
/// own, so a limit on one address does not touch it.
/// </summary>
public sealed class VictimRoom : IDisposable
{
    public const string Name = "Victim";
    private const double FrameMs = 1000.0 / 60;
    // The rooms load's buckets, so its percentiles read this histogram too; up to two seconds.
    private const int BucketUs = RoomsLoad.BucketUs;
    private const int Buckets = 200_000;

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private readonly long[] histogram = new long[Buckets + 1];
    private readonly RoomClient host;
    private readonly RoomClient member;
    private readonly UdpClientTransport[] lines;
    private readonly Thread pump;
    private volatile bool running = true;
    private volatile bool measuring;
    private volatile bool counting;
    private volatile int firstFrame = int.MaxValue;
    private volatile int lastFrame;
    private long sent;
    private long arrived;
    private long foreign;

    public VictimRoom(ServerUnderTest server, IPAddress address)
    {
        lines = [Line(server, address), Line(server, address)];
        host = new RoomClient(lines[0], new RoomClientOptions { ConnectTimeoutMs = 20_000 });
        member = new RoomClient(lines[1], new RoomClientOptions { ConnectTimeoutMs = 20_000 });
        member.RpcReceived += OnCall;
        // Whatever else reaches the member from anybody but its host is the attacker's doing.
        member.StateReceived += e => Foreign(e.Sender);
        member.OwnershipChanged += (_, owner) => Foreign(owner);
        member.SceneLoadRequested += _ => Interlocked.Increment(ref foreign);
        member.RoomFlagsChanged += () => Interlocked.Increment(ref foreign);
        pump = new Thread(Run) { IsBackground = true, Name = "victim room" };
        pump.Start();
    }

    private static UdpClientTransport Line(ServerUnderTest server, IPAddress address) =>
        new(server.Host, server.Port, 10_000, manualUpdates: true, localAddress: address);

    /// <summary>Both members are in the room and the host's calls flow.</summary>
    public bool IsPlaying { get; private set; }

    public void StartMeasuring()
    {
        Array.Clear(histogram);
        Interlocked.Exchange(ref sent, 0);
        Interlocked.Exchange(ref arrived, 0);
        firstFrame = int.MaxValue;
        lastFrame = 0;
        counting = true;
        measuring = true;
    }

    /// <summary>p50, p99 and the largest latency in ms, and how many of the calls sent arrived.</summary>
    public (double P50, double P99, double Max, long Sent, long Arrived) StopMeasuring()
    {
        counting = false;
        // Whatever was on its way when the window closed is let in first.
        Thread.Sleep(300);
        measuring = false;
        return (RoomsLoad.Percentile(histogram, 0.50), RoomsLoad.Percentile(histogram, 0.99), RoomsLoad.Percentile(histogram, 1.0),
            Interlocked.Read(ref sent), Interlocked.Read(ref arrived));
    }

    /// <summary>Calls the member heard from anybody but its host since the last look.</summary>
    public long TakeForeign() => Interlocked.Exchange(ref foreign, 0);

    private void Foreign(int actor)
    {
        if (actor != host.ActorNumber)
            Interlocked.Increment(ref foreign);
    }

    private void OnCall(RpcEvent e)
    {
        if (e.Sender != member.ActorNumber)
            Foreign(e.Sender);
        if (!measuring || e.Args.Count != 2 || e.Sender != host.ActorNumber || e.Args[0].AsInt < firstFrame || e.Args[0].AsInt > lastFrame)
            return;
        int us = RoomsLoad.NowUs - e.Args[1].AsInt;
        histogram[Math.Clamp(us / BucketUs, 0, Buckets)]++;
        Interlocked.Increment(ref arrived);
    }

    private void Run()
    {
        host.Connect("victim-host");
        member.Connect("victim-member");
        var ready = new List<UdpClientTransport>();
        double nextFrame = 0;
        int frame = 0;
        bool asked = false;
        while (running)
        {
            double now = Clock.Elapsed.TotalMilliseconds;
            if (!asked && host.IsConnectedAndReady && member.IsConnectedAndReady)
            {
                asked = true;
                host.CreateRoom(new RoomOptions { Name = Name, MaxMembers = 4, IsVisible = false });
            }
            if (host.InRoom && member.State == ClientState.Ready)
                member.JoinRoom(Name);
            IsPlaying = host.InRoom && member.InRoom && host.Room!.MemberCount >= 2;
            if (IsPlaying && now >= nextFrame)
            {
                nextFrame = Math.Max(nextFrame + FrameMs, now);
                frame++;
                host.SendRpc(1, LoadMember.OpScore, RpcTarget.ToAll, frame, RoomsLoad.NowUs);
                host.SendRpc(1, LoadMember.OpClock, RpcTarget.ToOthersBuffered, frame * 0.016f);
                if (counting)
                {
                    Interlocked.Increment(ref sent);
                    if (firstFrame == int.MaxValue)
                        firstFrame = frame;
                    lastFrame = frame;
                }
                host.Poll();
            }
            UdpClientTransport.WaitForInput(lines, ready, (int)Math.Clamp((nextFrame - Clock.Elapsed.TotalMilliseconds) * 1000, 0, 1000));
            host.Poll();
            member.Poll();
        }
    }

    public void Dispose()
    {
        running = false;
        pump.Join(2000);
        host.Dispose();
        member.Dispose();
    }
}
