using System.Diagnostics;
using System.Globalization;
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
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>
/// A match over UDP through a dedicated Polo.Server whose host's process is killed in the middle:
/// this process is the member that stays; the host is a child process (this program's
/// "handover-host" mode). Both play at real time, every rider steered by the computer. After the
/// kill the member reports, every few seconds, whether it is host, the clock, and how far the riders
/// of the killed host moved; then the end of the match, how often it ended, and the reward it got.
/// </summary>
public static class Handover
{
    // A tournament's room, named after its trophy as the menu names it.
    private const string RoomName = "Bronze-1";
    private const int Seats = 4;
    private static readonly int Reward = Polo.Game.Scenes.Data.TournamentCatalogue.Trophies[0].Reward;
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>handover [minutes=M] [kill=S]: a match of M minutes, the host killed S seconds into it.</summary>
    public static int Run(string[] args)
    {
        var minutes = MatchRun.Option(args, "minutes", 1);
        var killAt = MatchRun.Option(args, "kill", 20);
        var port = 20000 + Random.Shared.Next(40000);
        using var server = StartProcess(Path.Combine(AppContext.BaseDirectory, "Polo.Server.dll"),
            ["--bind", "127.0.0.1", "--port", port.ToString(CultureInfo.InvariantCulture), "--stats-seconds", "5"], "server");
        Thread.Sleep(1500);
        using var host = StartProcess(Path.Combine(AppContext.BaseDirectory, "Polo.Bench.dll"),
            ["handover-host", port.ToString(CultureInfo.InvariantCulture), minutes.ToString(CultureInfo.InvariantCulture)], "host");
        try
        {
            return Stay(port, host, killAt);
        }
        finally
        {
            if (!host.HasExited) host.Kill();
            RoomsLoad.StopServer(server);
        }
    }

    private static int Stay(int port, Process host, int killAt)
    {
        var (device, net) = MakeDevice("member", port);
        using var _ = device;
        var clock = Stopwatch.StartNew();
        var frame = new Pacer();
        net.Connect();
        Until(device, frame, () => net.Client.IsConnectedAndReady, "connect");
        // The host's room appears once the host has made it.
        while (!net.Client.InRoom)
        {
            if (net.Client.State == ClientState.Ready) net.Client.JoinRoom(RoomName);
            for (var i = 0; i < 30; i++) frame.Step(device);
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException("never got into the host's room");
        }
        Console.WriteLine($"member: in the room as actor {net.Client.ActorNumber}, host is actor {net.Client.Room!.HostActor}");
        Until(device, frame, () => device.FindObjectOfType<GameplayManager>() is { player: not null }, "match");
        var gm = device.FindObjectOfType<GameplayManager>()!;
        var oldHost = net.Client.Room!.HostActor;
        SteerOwnRider(gm);
        var coins = device.Prefs.GetInt(PrefKeys.Coins);
        var started = clock.Elapsed;
        Console.WriteLine($"member: the match is on, {gm.time:F0} s on the clock");
        while (clock.Elapsed - started < TimeSpan.FromSeconds(killAt)) frame.Step(device);

        var theirs = device.FindObjectsOfType<Player>().Where(p => p.PV!.OwnerActorNr == oldHost).ToArray();
        host.Kill();
        var killedAt = clock.Elapsed;
        Console.WriteLine($"member: killed the host's process at {gm.time:F1} s on the clock; it steered {theirs.Length} riders");
        var ends = 0;
        var wasOver = false;
        var next = killedAt;
        var at = theirs.Select(p => p.transform.position).ToArray();
        // The clock stands while nobody is host; the server notices the dead line within seconds.
        var deadline = killedAt + TimeSpan.FromSeconds(gm.time + 40);
        while (clock.Elapsed < deadline)
        {
            frame.Step(device);
            if (gm.isTimeOver && !wasOver) ends++;
            wasOver = gm.isTimeOver;
            if (clock.Elapsed < next) continue;
            next += TimeSpan.FromSeconds(3);
            var moved = theirs.Select((p, i) => Vector3.Distance(at[i], p.transform.position)).ToArray();
            at = theirs.Select(p => p.transform.position).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  +{(clock.Elapsed - killedAt).TotalSeconds,4:F0} s: {(net.Client.IsHost ? "host" : "member")}, clock {gm.time,5:F1}, {gm.player_Goals}:{gm.rival_Goals}, the killed host's riders moved {string.Join(" ", moved.Select(m => $"{m:F1}"))} m"));
            if (gm.isTimeOver && clock.Elapsed - killedAt > TimeSpan.FromSeconds(6)) break;
        }
        for (var i = 0; i < 120; i++) frame.Step(device);
        var team = gm.player!.teamNumber;
        var won = team == 1 ? gm.player_Goals > gm.rival_Goals : gm.rival_Goals > gm.player_Goals;
        var paid = device.Prefs.GetInt(PrefKeys.Coins) - coins;
        Console.WriteLine($"member: the match ended {ends} time(s): \"{gm.winner}\"; this member (team {team}) {(won ? "won" : "did not win")} and was paid {paid} coins (the reward is {Reward})");
        return ends == 1 && paid == (won ? Reward : 0) ? 0 : 1;
    }

    /// <summary>The host's process: makes the room, starts the match when the member is in, plays it.</summary>
    public static int Host(string[] args)
    {
        var port = int.Parse(args[1], CultureInfo.InvariantCulture);
        var minutes = int.Parse(args[2], CultureInfo.InvariantCulture);
        var (device, net) = MakeDevice("host", port);
        using var _ = device;
        var frame = new Pacer();
        net.Connect();
        Until(device, frame, () => net.Client.IsConnectedAndReady, "connect");
        net.CreateRoom(RoomName, new LumoRoomOptions { MaxPlayers = Seats, Properties = new MatchTerms("", minutes, Reward).ToProperties() });
        Until(device, frame, () => net.Client.InRoom && net.Client.Room!.MemberCount == 2, "member");
        net.IsMessageQueueRunning = false;
        net.LoadLevel(GameContent.MatchSceneIndex);
        Until(device, frame, () => device.FindObjectOfType<GameplayManager>() is { player: not null }, "match");
        SteerOwnRider(device.FindObjectOfType<GameplayManager>()!);
        Console.WriteLine("host: the match is on");
        while (true) frame.Step(device);
    }

    private static (Device, LumoNetwork) MakeDevice(string name, int port)
    {
        var device = new Device(new DeviceOptions { Name = name, Prefs = new MemoryPreferenceStore(), RandomSeed = name.Length });
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port), new RoomClientOptions { Log = line => device.Log.Info(line) }) { Nickname = name };
        var net = new LumoNetwork(device, client) { AutomaticallySyncScene = true };
        GameContent.Register(device, new GameSetup { Network = net });
        device.Prefs.SetInt(PrefKeys.Coins, 1000);
        device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        return (device, net);
    }

    /// <summary>The computer steers this member's rider too, as the autoplay does.</summary>
    private static void SteerOwnRider(GameplayManager gm)
    {
        if ((gm.player as LumoAvatar)?.player?.GetComponent<Player>() is { } rider) rider.AI = true;
    }

    private static void Until(Device device, Pacer frame, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            frame.Step(device);
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException($"gave up waiting for the {what}");
        }
    }

    private static Process StartProcess(string dll, string[] args, string label)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start the {label}");
        // The server's lines about the host's departure are worth seeing beside the member's.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && (label != "server" || !line.Contains("stats:", StringComparison.Ordinal))) Console.WriteLine($"  [{label}] {line}");
        };
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>Frames at real time, as a player's device runs them.</summary>
    private sealed class Pacer
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double next;

        public void Step(Device device)
        {
            device.Step((float)FrameSeconds);
            next += FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
