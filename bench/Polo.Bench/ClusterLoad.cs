using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>
/// Several Polo.Server processes behind one directory (a redis-server of its own) on loopback. The
/// rooms load is spread over them: the members of a room start on different servers, so most of
/// them reach their room through a hand-over. Then: how fast a new room shows in the lobbies of the
/// other servers, one server killed with SIGKILL, and the directory killed and started again.
/// </summary>
public static class ClusterLoad
{
    private const int Members = RoomsLoad.Members;
    private const int Probes = 200;
    private const int WarmUpSeconds = 10;

    public static int Run(string[] args)
    {
        int rooms = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 1500;
        int seconds = args.Length > 2 && int.TryParse(args[2], out var s) && s > 0 ? s : 10;
        int servers = RoomsLoad.Setting(args, "servers", 3);
        int workerCount = RoomsLoad.Setting(args, "threads", Math.Clamp(Environment.ProcessorCount / 2 + 1, 1, 12));
        int calls = Math.Clamp(RoomsLoad.Setting(args, "calls", 2), 1, 2);
        // metrics=1: each server counts for /metrics on an admin port (23030 on), scraped every second;
        // metrics=2: only server K does (metrics-on=K, 0 by default), so its latency and the others'
        // are measured side by side. faults=0 stops after the first window.
        int metrics = RoomsLoad.Setting(args, "metrics", 0);
        int metricsOn = Math.Clamp(RoomsLoad.Setting(args, "metrics-on", 0), 0, servers - 1);
        bool faults = RoomsLoad.Setting(args, "faults", 1) != 0;

        int redisPort = FreeTcpPort();
        using var redis = StartRedis(redisPort);
        var ports = Enumerable.Range(0, servers).Select(_ => RoomsLoad.FreePort()).ToArray();
        int[] counting = metrics switch
        {
            1 => [.. Enumerable.Range(0, servers)],
            2 => [metricsOn],
            _ => [],
        };
        var processes = ports.Select((p, k) => StartServer(p, redisPort, rooms / servers + Probes + 64, counting.Contains(k) ? AdminPortBase + k : null)).ToList();
        try
        {
            Thread.Sleep(1500);
            using var scraper = counting.Length == 0 ? null : new MetricsScraper(counting, AdminPortBase);
            return Drive(rooms, seconds, servers, workerCount, calls, ports, processes, redis, redisPort, scraper, faults);
        }
        finally
        {
            foreach (var p in processes)
                RoomsLoad.StopServer(p);
            if (!redis.HasExited)
                redis.Kill();
        }
    }

    private const int AdminPortBase = 23030;

    private static int Drive(int roomCount, int seconds, int servers, int workerCount, int calls, int[] ports, List<Process> processes, Process redis, int redisPort, MetricsScraper? scraper, bool faults)
    {
        Console.WriteLine($"cluster: {servers} Polo.Server processes on ports {string.Join(", ", ports)}, directory redis-server on {redisPort}; {roomCount} rooms x {Members}, {calls} call(s) per host frame, {workerCount} driver threads; metrics {(scraper is null ? "off" : $"on for server(s) {string.Join(", ", scraper.Servers)}, scraped every second")}; machine load {Load()}");
        var pool = Enumerable.Range(0, workerCount).Select(_ => new RoomsLoad.Worker { PerServer = NewHistograms(servers) }).ToArray();
        var all = new List<RoomsLoad.Room>();
        for (int i = 0; i < roomCount; i++)
        {
            var worker = pool[i % workerCount];
            var members = new LoadMember[Members];
            RoomsLoad.Room? room = null;
            for (int m = 0; m < Members; m++)
            {
                // Each member starts on a different server than the one before it.
                var transport = new UdpClientTransport("127.0.0.1", ports[(i + m) % servers], 10_000, manualUpdates: true);
                members[m] = new ServiceMember(transport);
                members[m].CallReceived = (op, sentUs) => Record(worker, room!, sentUs);
            }
            room = new RoomsLoad.Room(i, members);
            all.Add(room);
            worker.Rooms.Add(room);
        }
        using var stop = new CancellationTokenSource();
        foreach (var worker in pool)
        {
            worker.Thread = new Thread(() => RoomsLoad.Drive(worker, calls, stop.Token)) { IsBackground = true, Name = "driver" };
            worker.Thread.Start();
        }
        try
        {
            var setup = Stopwatch.StartNew();
            while (all.Any(room => Volatile.Read(ref room.stage) < 3))
            {
                if (setup.Elapsed > TimeSpan.FromSeconds(240) || processes.Any(p => p.HasExited))
                {
                    Console.WriteLine($"cluster: setup failed, {all.Count(room => Volatile.Read(ref room.stage) >= 3)} of {roomCount} rooms ready");
                    return 1;
                }
                Thread.Sleep(50);
            }
            foreach (var room in all)
                room.Server = ServerOf((ServiceMember)room.Members[0], room.Index % servers, ports);
            int moved = all.Sum(room => room.Members.Count(m => ((ServiceMember)m).Client.MovedTo is not null));
            Console.WriteLine($"cluster: {roomCount} rooms ready in {setup.Elapsed.TotalSeconds:F1} s; rooms per server {string.Join(" / ", Enumerable.Range(0, servers).Select(k => all.Count(room => room.Server == k)))}; {moved} of {roomCount * Members} members reached their room through a hand-over");
            Thread.Sleep(TimeSpan.FromSeconds(WarmUpSeconds));

            Window(pool, all, seconds, servers, calls, "all servers", exclude: -1, scraper);
            if (!faults)
                return 0;

            using var lobby = new LobbyProbe(ports);
            lobby.Propagation();

            // The one with the most listed rooms, so their leaving the lists is seen.
            int victim = lobby.BusiestServer();
            lobby.Kill(processes[victim], victim);
            Window(pool, all, seconds, servers, calls, $"after server {victim} was killed", exclude: victim);

            var restarted = lobby.RestartDirectory(redis, redisPort, victim);
            Window(pool, all, seconds, servers, calls, "after the directory came back", exclude: victim);
            int lost = all.Count(room => room.Server != victim && room.Members.Any(m => !((ServiceMember)m).Client.InRoom));
            Console.WriteLine($"cluster: rooms on the surviving servers that lost a member across the directory restart: {lost}");
            restarted.Dispose();
            return 0;
        }
        finally
        {
            stop.Cancel();
            foreach (var worker in pool)
                worker.Thread!.Join(5000);
            foreach (var room in all)
            {
                foreach (var m in room.Members)
                    m.Transport.Dispose();
            }
        }
    }

    private static int ServerOf(ServiceMember host, int home, int[] ports) =>
        host.Client.MovedTo is { } moved && Array.FindIndex(ports, p => moved.EndsWith($":{p}", StringComparison.Ordinal)) is int k and >= 0 ? k : home;

    private static void Record(RoomsLoad.Worker worker, RoomsLoad.Room room, int? sentUs)
    {
        if (!worker.measuring)
            return;
        worker.Deliveries++;
        if (sentUs is int sent)
        {
            int bucket = Math.Clamp((RoomsLoad.NowUs - sent) / RoomsLoad.BucketUs, 0, RoomsLoad.Buckets);
            worker.Histogram[bucket]++;
            worker.PerServer[room.Server][bucket]++;
        }
    }

    private static long[][] NewHistograms(int servers) =>
        Enumerable.Range(0, servers).Select(_ => new long[RoomsLoad.Buckets + 1]).ToArray();

    /// <summary>A measuring window over the rooms of every server but the excluded one.</summary>
    private static void Window(RoomsLoad.Worker[] pool, List<RoomsLoad.Room> all, int seconds, int servers, int calls, string what, int exclude, MetricsScraper? scraper = null)
    {
        foreach (var w in pool)
        {
            Array.Clear(w.Histogram);
            w.PerServer = NewHistograms(servers);
            w.Deliveries = 0;
        }
        long sentBefore = pool.Sum(w => Interlocked.Read(ref w.sent));
        // Read at the window's edges, so both counts cover the same seconds.
        var countedBefore = scraper?.CallDeliveries();
        double wall = RoomsLoad.MeasureFor(pool, seconds);
        var countedAfter = scraper?.CallDeliveries();
        int live = all.Count(room => room.Server != exclude);
        long deliveries = pool.Sum(w => w.Deliveries);
        double ideal = live * calls * 60.0 * (Members - 1);
        var line = new List<string>();
        for (int k = 0; k < servers; k++)
        {
            if (k == exclude)
                continue;
            var h = Sum(pool.Select(w => w.PerServer[k]));
            line.Add(string.Create(CultureInfo.InvariantCulture, $"server {k} p99 {RoomsLoad.Percentile(h, 0.99):F2} ms, p99.9 {RoomsLoad.Percentile(h, 0.999):F2} ms"));
        }
        var overall = Sum(pool.Select(w => w.Histogram));
        if (scraper is not null && countedBefore is { } before && countedAfter is { } after)
        {
            // Every call of the load carries its send stamp, so a server's histogram counts its deliveries.
            long load = scraper.Servers.Sum(k => Sum(pool.Select(w => w.PerServer[k])).Sum());
            double served = after - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cluster: {what}: /metrics of server(s) {string.Join(", ", scraper.Servers)}: {served:F0} call deliveries counted over the window, the load received {load} from their rooms: {(served - load) * 100.0 / Math.Max(1, load):+0.00;-0.00} %; {scraper.Scrapes} scrapes, {scraper.Failures} failed"));
        }
        // From the start of the run, over every member that still has its host.
        var receivers = all.Where(room => room.Server != exclude).SelectMany(room => room.Members.Skip(1)).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cluster: {what}: ledger over {receivers.Count} members, {receivers.Sum(m => m.FramesSeen)} score calls taken, {receivers.Sum(m => m.FramesMissed)} missing, {receivers.Sum(m => m.FramesRepeated)} doubled or out of order"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cluster: {what}: {live} rooms, {deliveries / wall:F0} deliveries/s (ideal {ideal:F0}; {(pool.Sum(w => Interlocked.Read(ref w.sent)) - sentBefore) * (Members - 1) / wall:F0} owed by the calls sent), p50 {RoomsLoad.Percentile(overall, 0.5):F2} ms, p99 {RoomsLoad.Percentile(overall, 0.99):F2} ms, p99.9 {RoomsLoad.Percentile(overall, 0.999):F2} ms; {string.Join("; ", line)}; machine load {Load()}"));
    }

    private static long[] Sum(IEnumerable<long[]> histograms)
    {
        var total = new long[RoomsLoad.Buckets + 1];
        foreach (var h in histograms)
        {
            for (int i = 0; i < total.Length; i++)
                total[i] += h[i];
        }
        return total;
    }

    internal static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    private static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    internal static Process StartRedis(int port)
    {
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start redis-server");
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        Thread.Sleep(300);
        return process;
    }

    private static Process StartServer(int port, int redisPort, int maxRooms, int? adminPort)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Polo.Server.dll"), "--bind", "127.0.0.1", "--port", port.ToString(CultureInfo.InvariantCulture),
                     "--max-rooms", maxRooms.ToString(CultureInfo.InvariantCulture),
                     "--max-connections", (maxRooms * Members).ToString(CultureInfo.InvariantCulture),
                     // Every client of the driver comes from loopback.
                     "--max-per-address", (maxRooms * Members).ToString(CultureInfo.InvariantCulture),
                     "--directory", $"127.0.0.1:{redisPort}",
                     // Stopped when the run is over, with nothing to wait for.
                     "--drain-seconds", "0",
                 })
            info.ArgumentList.Add(a);
        if (adminPort is int admin)
        {
            info.ArgumentList.Add("--admin");
            info.ArgumentList.Add($"127.0.0.1:{admin}");
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start Polo.Server");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && (line.Contains("directory", StringComparison.Ordinal) || line.Contains("error", StringComparison.Ordinal)))
                Console.WriteLine($"  server {port}: {line}");
        };
        process.BeginOutputReadLine();
        return process;
    }
}
