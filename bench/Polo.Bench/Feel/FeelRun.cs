using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Scenes.Data;
using Polo.Game;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Net.Client;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Bench.Feel;

/// <summary>
/// feel [delay=80] [jitter=20] [loss=0.05] [minutes=3] [matches=3] [dump=PREFIX]: a host and a member play whole
/// matches in real time, in this process, over real UDP to a room server of their own; the host's
/// line is plain loopback, the member's goes through the lossy proxy (delay ± jitter and the loss,
/// each way). Every rider is steered by the computer. Each frame both drawn balls are written down
/// at one wall time; afterwards, per match and in total: the member's ball jumps of 4 m or more
/// (goal and boundary resets apart), the host-member gap, how late the host's hits reach the member,
/// swing calls per hit, and how closely the member's copies of the host's riders follow them.
/// dump writes each match's frames to PREFIX.N.csv.
/// </summary>
public static class FeelRun
{
    public static int Run(string[] args)
    {
        var line = new LineShape(
            MatchRun.Option(args, "delay", 80),
            MatchRun.Option(args, "jitter", 20),
            Double(args, "loss", 0.05));
        var minutes = MatchRun.Option(args, "minutes", 3);
        var matches = MatchRun.Option(args, "matches", 3);
        var seed = MatchRun.Option(args, "seed", 1);
        var dump = args.FirstOrDefault(a => a.StartsWith("dump=", StringComparison.Ordinal))?[5..];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"feel: {matches} matches of {minutes} min, the member's line {line.DelayMs} ms ± {line.JitterMs} ms and {line.Loss:P0} loss each way, the host on loopback; load {Load()} on {Environment.ProcessorCount} cores"));
        var results = new List<FeelResult>();
        for (var i = 0; i < matches; i++)
        {
            var r = FeelMatch.Play(line, minutes, seed + i, dump is null ? null : $"{dump}.{i + 1}.csv");
            if (r is null)
            {
                Console.WriteLine($"feel: match {i + 1} never started");
                return 1;
            }
            results.Add(r);
            Console.WriteLine($"  match {i + 1}: {r.Line()}");
        }
        Console.WriteLine($"feel: all {matches}: {FeelResult.Merge(results).Line()}");
        Console.WriteLine($"feel: load {Load()} at the end");
        return 0;
    }

    private static double Double(string[] args, string name, double fallback)
    {
        foreach (var a in args)
        {
            if (a.StartsWith(name + "=", StringComparison.Ordinal)
                && double.TryParse(a.AsSpan(name.Length + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        }
        return fallback;
    }

    /// <summary>The machine's load averages (1, 5, 15 min), for beside every figure.</summary>
    internal static string Load()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}

/// <summary>The member's bad line: a delay with a jitter around it, and a share of datagrams lost, each way.</summary>
internal readonly record struct LineShape(int DelayMs, int JitterMs, double Loss)
{
    public void Apply(UdpProxy proxy)
    {
        foreach (var d in new[] { proxy.ToServer, proxy.ToClient })
        {
            // The proxy adds a jitter from 0 up; the line is the delay plus or minus the jitter.
            d.DelayMs = Math.Max(0, DelayMs - JitterMs);
            d.JitterMs = 2 * JitterMs;
            d.LossRate = Loss;
        }
    }
}

/// <summary>One match of the load: the two devices, their lines and what each frame showed.</summary>
internal sealed class FeelMatch : IDisposable
{
    private const double FrameSeconds = 1.0 / 60;
    private const string RoomName = "Feel";
    private const byte Seats = 4;

    private readonly RoomServer server;
    private readonly UdpProxy proxy;
    private readonly List<FeelFrame> frames = [];

    private FeelMatch(LineShape line, int seed)
    {
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 16);
        server = new RoomServer(transport, new RoomServerOptions { Protocol = RoomProtocol.Policy });
        proxy = new UdpProxy(transport.Port, seed * 2 + 1);
        line.Apply(proxy);
        Host = new FeelDevice("host", transport.Port, seed);
        Member = new FeelDevice("member", proxy.Port, seed + 100);
    }

    public FeelDevice Host { get; }
    public FeelDevice Member { get; }

    public static FeelResult? Play(LineShape line, int minutes, int seed, string? dump)
    {
        using var m = new FeelMatch(line, seed);
        if (!m.Setup(minutes)) return null;
        m.PlayOut(minutes);
        if (dump is not null) File.WriteAllLines(dump, m.frames.Select(f => f.Csv()).Prepend(FeelFrame.CsvHeader));
        return FeelResult.Of(m.frames, m.Host.Line.SwingCalls + m.Member.Line.SwingCalls, m.Host.Actor);
    }

    private bool Setup(int minutes)
    {
        Host.Net.Client.Connect("host");
        Member.Net.Client.Connect("member");
        if (!Until(() => Host.Net.Client.IsConnectedAndReady && Member.Net.Client.IsConnectedAndReady, 20)) return false;
        Host.Net.CreateRoom(RoomName, new LumoRoomOptions { MaxPlayers = Seats, Properties = new MatchTerms("", minutes, 500).ToProperties() });
        if (!Until(() => Host.Net.Client.InRoom, 20)) return false;
        Member.Net.JoinRoom(RoomName);
        if (!Until(() => Member.Net.Client.InRoom && Host.Net.Client.Room!.MemberCount == 2, 20)) return false;
        Until(() => false, 1);
        Host.Net.IsMessageQueueRunning = false;
        Host.Net.LoadLevel(GameContent.MatchSceneIndex);
        return Until(() => Host.Match is { player: LumoAvatar } && Member.Match is { player: LumoAvatar }, 30);
    }

    private void PlayOut(int minutes)
    {
        var wall = Stopwatch.StartNew();
        double? over = null;
        var (hostBefore, memberBefore) = (0, 0);
        Until(() =>
        {
            Host.SteerOwnRider();
            Member.SteerOwnRider();
            if (Host.Ball is { } hb && Member.Ball is { } mb)
            {
                frames.Add(new FeelFrame(wall.Elapsed.TotalSeconds, hb.transform.position, mb.transform.position, hb.HitCount, mb.HitCount,
                    NewHitters(hb, hostBefore), NewHitters(mb, memberBefore), Riders(Host, Member)));
                (hostBefore, memberBefore) = (hb.HitCount, mb.HitCount);
            }
            if (over is null && Host.Match?.isTimeOver == true && Member.Match?.isTimeOver == true) over = wall.Elapsed.TotalSeconds;
            return over is { } at && wall.Elapsed.TotalSeconds - at > 1;
        }, minutes * 60 + 30);
    }

    /// <summary>Whose mallets made the hits a copy showed since it had shown <paramref name="before"/>.</summary>
    private static int[] NewHitters(Ball ball, int before)
    {
        var recent = ball.RecentHitters.ToArray();
        return recent[Math.Max(0, recent.Length - Math.Max(0, ball.HitCount - before))..];
    }

    /// <summary>Each rider the host steers: where the host has it, and where the member draws it.</summary>
    private static (Vector3 Host, Vector3 Member)[] Riders(FeelDevice host, FeelDevice member)
    {
        var copies = member.Device.FindObjectsOfType<Player>().ToDictionary(p => p.PV?.ViewID ?? 0);
        return [.. host.Device.FindObjectsOfType<Player>()
            .Where(p => p.PV is { IsSteeredHere: true } && copies.ContainsKey(p.PV.ViewID))
            .OrderBy(p => p.PV!.ViewID)
            .Select(p => (p.transform.position, copies[p.PV!.ViewID].transform.position))];
    }

    /// <summary>Runs the server and both devices at real time, a frame at a time, until the condition holds or the time is up.</summary>
    private bool Until(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        var next = 0.0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            var now = watch.Elapsed.TotalSeconds;
            // As a window does: each frame moves the game on by the time that passed.
            var dt = (float)Math.Clamp(now - last, 0.001, 0.1);
            last = now;
            server.Poll();
            Host.Device.Step(dt);
            Member.Device.Step(dt);
            next += FrameSeconds;
            var wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = watch.Elapsed.TotalSeconds; // fell behind: no burst to catch up
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        Member.Dispose();
        server.Dispose();
        proxy.Dispose();
    }
}

/// <summary>A game on its line, with the few things the load reads from it.</summary>
internal sealed class FeelDevice : IDisposable
{
    public FeelDevice(string name, int port, int seed)
    {
        Device = new Device(new DeviceOptions { Name = name, Prefs = new MemoryPreferenceStore(), Clock = new ManualClock(), RandomSeed = seed });
        Line = new FeelLine(new UdpClientTransport("127.0.0.1", port));
        var client = new RoomClient(Line, new RoomClientOptions { Log = Device.Log.Info, ConnectTimeoutMs = 20_000 }) { Nickname = name };
        Net = new LumoNetwork(Device, client);
        GameContent.Register(Device, new GameSetup { Network = Net });
        Device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        Net.AutomaticallySyncScene = true;
    }

    public Device Device { get; }
    public LumoNetwork Net { get; }
    public FeelLine Line { get; }
    public int Actor => Net.Client.ActorNumber;

    public GameplayManager? Match => Device.FindObjectOfType<GameplayManager>();
    public Ball? Ball => Device.FindObjectOfType<Ball>();

    /// <summary>The computer steers the local rider too, so the member plays as a person would, unattended.</summary>
    public void SteerOwnRider()
    {
        if (Match?.player is LumoAvatar { player: { } rider } && rider.GetComponent<Player>() is { AI: false } player) player.AI = true;
    }

    public void Dispose()
    {
        Net.Dispose();
        Device.Dispose();
    }
}

/// <summary>One frame of both games at one wall time.</summary>
internal readonly record struct FeelFrame(double Seconds, Vector3 HostBall, Vector3 MemberBall, int HostHits, int MemberHits,
    int[] HostNewHitters, int[] MemberNewHitters, (Vector3 Host, Vector3 Member)[] Riders)
{
    public const string CsvHeader = "s,host_x,host_y,host_z,member_x,member_y,member_z,host_hits,member_hits,host_new_hitters,member_new_hitters";

    public string Csv() => string.Create(CultureInfo.InvariantCulture,
        $"{Seconds:F4},{HostBall.X:F3},{HostBall.Y:F3},{HostBall.Z:F3},{MemberBall.X:F3},{MemberBall.Y:F3},{MemberBall.Z:F3},{HostHits},{MemberHits},{string.Join(';', HostNewHitters)},{string.Join(';', MemberNewHitters)}");
}
