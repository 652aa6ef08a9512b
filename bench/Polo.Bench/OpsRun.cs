using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>
/// What an operator of several servers meets, end to end: a redis-server and three Polo.Server
/// processes with --admin on fixed loopback ports (23010-23023, or from base=N: N, N+1..N+3, N+11..N+13). Every /readyz says 200; the
/// directory frozen with SIGSTOP: each server logs the loss and /readyz turns 503; SIGCONT: back and
/// logged. Then SIGTERM on a server with a match in play and a room waiting: the match plays to its
/// end on every member, the waiting room's members are told to go, new rooms made meanwhile go to
/// the other servers, and the process exits 0.
/// </summary>
public static class OpsRun
{
    // Fixed, as the other benches' are; base=N moves them all, for a run beside another.
    private static int redisPort = 23010;
    private static int[] ports = [23011, 23012, 23013];
    private static int[] adminPorts = [23021, 23022, 23023];

    private static void Place(string[] args)
    {
        if (args.FirstOrDefault(a => a.StartsWith("base=", StringComparison.Ordinal)) is not { } given)
            return;
        if (!int.TryParse(given["base=".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int first) || first < 1024 || first + 13 >= 32768)
            throw new ArgumentException($"{given}: a port from 1024 to 32754");
        redisPort = first;
        ports = [first + 1, first + 2, first + 3];
        adminPorts = [first + 11, first + 12, first + 13];
    }
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(2) };

    private sealed class Server(int index, Process process)
    {
        public int Index { get; } = index;
        public Process Process { get; } = process;
        public ConcurrentQueue<(long AtMs, string Line)> Lines { get; } = new();

        public long? FirstLine(string contains, long afterMs) =>
            Lines.Where(l => l.AtMs >= afterMs && l.Line.Contains(contains, StringComparison.Ordinal)).Select(l => (long?)l.AtMs).FirstOrDefault();
    }

    public static int Run(string[] args)
    {
        int failures = 0;
        void Check(bool ok, string what)
        {
            Console.WriteLine($"ops: {(ok ? "ok  " : "FAIL")} {what}");
            failures += ok ? 0 : 1;
        }
        Place(args);
        Console.WriteLine($"ops: machine load {ClusterLoad.Load()}");
        using var redis = ClusterLoad.StartRedis(redisPort);
        var clock = Stopwatch.StartNew();
        var servers = Enumerable.Range(0, ports.Length).Select(i => Start(i, clock)).ToList();
        try
        {
            Wait(() => servers.All(s => Ready(s.Index) == 200), 15_000);
            foreach (var s in servers)
                Check(Ready(s.Index) == 200, $"server {s.Index}: /readyz {Ready(s.Index)} with the directory up");

            // The directory hangs: connections stay open and nothing answers.
            long frozenAt = clock.ElapsedMilliseconds;
            Signal(redis.Id, "STOP");
            Wait(() => servers.All(s => s.FirstLine("directory lost", frozenAt) is not null && Ready(s.Index) == 503), 10_000);
            foreach (var s in servers)
            {
                long? seen = s.FirstLine("directory lost", frozenAt);
                Check(seen is not null && seen - frozenAt <= 5000,
                    $"server {s.Index}: logged the loss {(seen is { } t ? $"{(t - frozenAt) / 1000.0:F1} s" : "never")} after SIGSTOP; /readyz {Ready(s.Index)}");
            }
            Thread.Sleep(2000);
            long thawedAt = clock.ElapsedMilliseconds;
            Signal(redis.Id, "CONT");
            Wait(() => servers.All(s => s.FirstLine("directory back after", thawedAt) is not null && Ready(s.Index) == 200), 10_000);
            foreach (var s in servers)
            {
                long? seen = s.FirstLine("directory back after", thawedAt);
                string line = s.Lines.LastOrDefault(l => l.Line.Contains("directory back after", StringComparison.Ordinal)).Line ?? "";
                Check(seen is not null && Ready(s.Index) == 200,
                    $"server {s.Index}: back {(seen is { } t ? $"{(t - thawedAt) / 1000.0:F1} s" : "never")} after SIGCONT, /readyz {Ready(s.Index)}: \"{line}\"");
            }
            failures += Drain(servers, clock, Check);
        }
        finally
        {
            foreach (var s in servers)
            {
                if (!s.Process.HasExited)
                    s.Process.Kill();
            }
            if (!redis.HasExited)
                redis.Kill();
        }
        Console.WriteLine($"ops: {(failures == 0 ? "every check held" : $"{failures} check(s) failed")}");
        return failures == 0 ? 0 : 1;
    }

    // The match: a host and two members on server 0, the host sending a numbered call each frame.
    private static int Drain(List<Server> servers, Stopwatch clock, Action<bool, string> check)
    {
        var clients = new List<RoomClient>();
        RoomClient Client(int server, string nickname)
        {
            var c = new RoomClient(new UdpClientTransport("127.0.0.1", ports[server], 5000), new RoomClientOptions { ConnectTimeoutMs = 5000 });
            c.Connect(nickname);
            clients.Add(c);
            return c;
        }
        void PollAll()
        {
            foreach (var c in clients)
                c.Poll();
        }
        void Until(Func<bool> condition, int maxMs)
        {
            var watch = Stopwatch.StartNew();
            while (!condition() && watch.ElapsedMilliseconds < maxMs)
            {
                PollAll();
                Thread.Sleep(1);
            }
        }
        try
        {
            var host = Client(0, "host");
            var members = new[] { Client(0, "m1"), Client(0, "m2") };
            var waiting = Client(0, "waiting");
            Until(() => clients.All(c => c.IsConnectedAndReady), 5000);
            host.CreateRoom(new RoomOptions { Name = "Final", MaxMembers = 4 });
            waiting.CreateRoom(new RoomOptions { Name = "Lounge", MaxMembers = 4 });
            Until(() => host.InRoom && waiting.InRoom, 5000);
            foreach (var m in members)
                m.JoinRoom("Final");
            Until(() => members.All(m => m.InRoom), 5000);
            int failed = 0;
            void Check(bool ok, string what)
            {
                check(ok, what);
                failed += ok ? 0 : 1;
            }
            Check(host.InRoom && host.MovedTo is null && waiting.MovedTo is null && members.All(m => m.InRoom),
                "a match of three and a waiting room of one on server 0");
            host.LoadSceneForAll(2);

            var seen = members.ToDictionary(m => m, _ => new List<int>());
            bool gameOver = false;
            var disconnects = new List<string>();
            foreach (var m in members)
            {
                m.RpcReceived += e =>
                {
                    if (e.Op == LoadMember.OpScore && e.Args.Count == 2)
                        seen[m].Add(e.Args[0].AsInt);
                    else if (e.Op == OpGameOver)
                        gameOver = true;
                };
                m.Disconnected += why =>
                {
                    if (!gameOver)
                        disconnects.Add($"{m.Nickname}: {why}");
                };
            }
            string waitingTold = "";
            waiting.Disconnected += why => waitingTold = why;
            int frame = 0;
            void Play(int ms)
            {
                var watch = Stopwatch.StartNew();
                long next = 0;
                while (watch.ElapsedMilliseconds < ms)
                {
                    if (watch.ElapsedMilliseconds >= next)
                    {
                        host.SendRpc(1, LoadMember.OpScore, RpcTarget.ToOthers, frame++, 0);
                        next += 16;
                    }
                    PollAll();
                    Thread.Sleep(1);
                }
            }
            Play(2000);

            var victim = servers[0];
            long termAt = clock.ElapsedMilliseconds;
            Signal(victim.Process.Id, "TERM");
            // New rooms made meanwhile, through every server's lobby, the draining one's too.
            var makers = Enumerable.Range(0, 9).Select(i => Client(i % 3, $"maker{i}")).ToList();
            Play(1500);
            for (int i = 0; i < makers.Count; i++)
                makers[i].CreateRoom(new RoomOptions { Name = $"After{i}", MaxMembers = 4 });
            Play(3000);
            // Where each room went: the server a maker was sent to, or the one it started on.
            int onVictim = makers.Where((m, i) => m.InRoom && (m.MovedTo?.EndsWith($":{ports[0]}", StringComparison.Ordinal) ?? i % 3 == 0)).Count();
            Check(makers.All(m => m.InRoom) && onVictim == 0,
                $"{makers.Count(m => m.InRoom)} of {makers.Count} rooms made during the drain, {onVictim} of them on the draining server");
            Check(Ready(0) == 503, $"server 0: /readyz {Ready(0)} while draining");
            Check(waitingTold.Length > 0, $"the waiting room's member was told: \"{waitingTold}\"");

            // The match ends as the game ends one: the host says so, everybody leaves.
            host.SendRpc(1, OpGameOver, RpcTarget.ToOthers, true, false);
            Until(() => gameOver, 3000);
            foreach (var m in members)
                m.LeaveRoom();
            host.LeaveRoom();
            Until(() => victim.Process.HasExited, 10_000);
            long exitAt = clock.ElapsedMilliseconds;
            foreach (var m in members)
            {
                var frames = seen[m];
                bool whole = frames.Count == frame && frames.SequenceEqual(Enumerable.Range(0, frame));
                Check(whole, $"{m.Nickname}: {frames.Count} of {frame} calls of the match, in order, and the game over: {gameOver}");
            }
            Check(disconnects.Count == 0, $"no member of the match was cut off before its end{(disconnects.Count > 0 ? ": " + string.Join("; ", disconnects) : "")}");
            Check(victim.Process.HasExited && victim.Process.ExitCode == 0,
                $"server 0 exited {(victim.Process.HasExited ? $"with {victim.Process.ExitCode}" : "not at all")}, {(exitAt - termAt) / 1000.0:F1} s after SIGTERM");
            return failed;
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }

    private static readonly byte OpGameOver = Polo.Game.Net.RemoteCalls.Catalogue.IdOf(Polo.Game.Net.RemoteCalls.SendGameOver);

    private static Server Start(int index, Stopwatch clock)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Polo.Server.dll"), "--bind", "127.0.0.1", "--port", ports[index].ToString(CultureInfo.InvariantCulture),
                     "--directory", $"127.0.0.1:{redisPort}", "--admin", $"127.0.0.1:{adminPorts[index]}", "--drain-seconds", "30",
                 })
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start Polo.Server");
        var server = new Server(index, process);
        void Take(string? line)
        {
            if (line is null)
                return;
            server.Lines.Enqueue((clock.ElapsedMilliseconds, line));
            if (line.Contains("directory", StringComparison.Ordinal) || line.Contains("drain", StringComparison.Ordinal) || line.Contains("stopping", StringComparison.Ordinal))
                Console.WriteLine($"  server {index}: {line}");
        }
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    private static int Ready(int server)
    {
        try
        {
            return (int)Http.GetAsync($"http://127.0.0.1:{adminPorts[server]}/readyz").GetAwaiter().GetResult().StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
    }

    private static void Signal(int pid, string signal) =>
        Process.Start("kill", [$"-{signal}", pid.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();

    private static void Wait(Func<bool> condition, int maxMs)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.ElapsedMilliseconds < maxMs)
            Thread.Sleep(100);
    }
}
