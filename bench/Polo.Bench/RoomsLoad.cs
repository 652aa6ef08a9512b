using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime;
using System.Text.RegularExpressions;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>
/// Load on one room server over UDP loopback: R rooms of four members; each host sends two calls a
/// frame at 60 Hz, as the match controller does (one to all with two ints, one buffered to the
/// others with a float), and the members only listen. The server runs as its own process (the
/// Polo.Server program), so its CPU time is read from /proc and its traffic from its stats lines.
/// </summary>
public static partial class RoomsLoad
{
    internal const int Members = 4;
    private const double FrameMs = 1000.0 / 60;
    /// <summary>
    /// The same for the room server and the bare relay, so neither is measured colder than the other:
    /// long enough for the runtime's tiered compilation to settle (its tier-up briefly stalls a
    /// process some seconds in) and for every member's buffers to reach their working size.
    /// </summary>
    private const int WarmUpSeconds = 20;

    // Latency histogram: 10 us buckets up to 200 ms.
    internal const int BucketUs = 10;
    internal const int Buckets = 20_000;

    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    internal static int NowUs => (int)(Clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency);

    internal sealed class Room(int index, LoadMember[] members)
    {
        public int Index { get; } = index;
        // Made once: every pass of the driver steps every room.
        public string Name { get; } = $"room{index}";
        public LoadMember[] Members { get; } = members;
        public int stage;
        public int Frame { get; set; }
        public double NextFrameMs { get; set; }

        /// <summary>Which of several servers holds the room (the cluster load); 0 otherwise.</summary>
        public int Server { get; set; }
    }

    internal sealed class Worker
    {
        public List<Room> Rooms { get; } = new();
        public long[] Histogram { get; } = new long[Buckets + 1];

        /// <summary>The same, split by whether the room had spectators (a load with them).</summary>
        public long[] WatchedHistogram { get; } = new long[Buckets + 1];
        public long[] UnwatchedHistogram { get; } = new long[Buckets + 1];
        // From the driver seeing a member's socket ready to the call reaching the member: the driver's own share.
        public long[] ReadHistogram { get; } = new long[Buckets + 1];
        // Split by the kernel's stamp of the datagram's arrival at the member's socket: before it
        // (host, server, loopback) and after it (the driver reading its sockets).
        public long[] ToSocketHistogram { get; } = new long[Buckets + 1];
        public long[] AfterSocketHistogram { get; } = new long[Buckets + 1];
        public int ReadyAtUs { get; set; }
        public long Deliveries { get; set; }
        public long sent;
        public long Passes { get; set; }
        public volatile bool measuring;
        public Thread? Thread { get; set; }

        /// <summary>Latency by the server that holds the room (the cluster load).</summary>
        public long[][] PerServer { get; set; } = [];
    }

    /// <summary>What one run is asked to do.</summary>
    internal sealed record Settings(int Rooms, int Seconds, int Workers, bool ManagedSockets, int Sockets, int ServerCores, bool Relay, int Calls, int WarmSeconds = 0, bool PolledRelay = false, string? ServerGc = null,
        int Spectators = 0, int Watched = 0, int Port = 0);

    /// <summary>What one run measured; NaN where a figure could not be had.</summary>
    internal sealed record Result(Settings Settings, double DeliveriesPerSecond, double Ideal, double P50, double P99, double P999,
        double ServerCpu, double DatagramsPerDelivery, double AllocatedPerCall, double YoungPer10s, double RssMb = double.NaN, double LoopAllocatedPerCall = double.NaN,
        long Missing = 0, long Doubled = 0, double ToSocketP99 = double.NaN, double ToSocketP999 = double.NaN, double DriverP99 = double.NaN);

    public static int Run(string[] args) => Measure(Parse(args)) is null ? 1 : 0;

    internal static Settings Parse(string[] args)
    {
        int rooms = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 50;
        int seconds = args.Length > 2 && int.TryParse(args[2], out var s) && s > 0 ? s : 10;
        int workers = args.Length > 3 && int.TryParse(args[3], out var w) && w > 0 ? w : Math.Clamp(Environment.ProcessorCount / 2 + 1, 1, 12);
        // Server on the first cores, driver on the rest: otherwise 2000 clients compete with the server for the same cores.
        int serverCores = Math.Min(Setting(args, "pin", 0), Environment.ProcessorCount - 1);
        // "relay": the bare LiteNetLib relay instead of Polo.Server; "calls=1": one call per host frame instead of two.
        return new Settings(rooms, seconds, workers, args.Contains("managed"), Setting(args, "sockets", 0), serverCores,
            args.Contains("relay"), Math.Clamp(Setting(args, "calls", 2), 1, 2), Setting(args, "warm", 0), args.Contains("loop"),
            args.FirstOrDefault(a => a.StartsWith("gc=", StringComparison.Ordinal))?[3..],
            // "spectators=N": N spectators in each of the first "watched=K" rooms (half of them by default), so
            // watched and unwatched rooms are measured side by side in one run.
            Setting(args, "spectators", 0), Math.Clamp(Setting(args, "watched", (rooms + 1) / 2), 0, rooms), Setting(args, "port", 0));
    }

    internal static Result? Measure(Settings settings)
    {
        if (settings.ServerCores > 0)
            PinSelf(settings.ServerCores);
        // A port found free can be taken by someone else before the server binds it: try another.
        int port = 0;
        Process? started = null;
        for (int attempt = 0; attempt < 5 && started is null; attempt++)
        {
            // "port=P": P, then the next ones on a retry, for a machine whose benches share out port ranges.
            port = settings.Port > 0 ? settings.Port + attempt : FreePort();
            started = settings.Relay ? StartRelay(port, settings.Sockets, settings.Rooms * Members + 64) : StartServer(port, settings);
            if (started.WaitForExit(1000))
                started = null;
        }
        if (started is null)
            return null;
        using var server = started;
        try
        {
            return Drive(server, port, settings);
        }
        finally
        {
            StopServer(server);
        }
    }

    private static Result? Drive(Process server, int port, Settings settings)
    {
        var (rooms, seconds, workers, managedSockets, sockets, serverCores, relay, calls, warm, polled, _, spectators, watched, _) = settings;
        if (relay)
            spectators = 0;
        var traffic = new ServerTraffic(server);

        Console.WriteLine($"rooms: {rooms} rooms x {Members} members, {calls} call(s) per host frame, {workers} driver threads, {(relay ? "bare LiteNetLib relay" : polled ? "Polo.Server relaying from its loop" : "Polo.Server")} pid {server.Id} on 127.0.0.1:{port}{(managedSockets ? " with .NET sockets" : "")}, {(sockets > 0 ? sockets.ToString(CultureInfo.InvariantCulture) : "default")} server socket(s){(serverCores > 0 ? $", server on cores 0-{serverCores - 1}, driver on the other {Environment.ProcessorCount - serverCores}" : "")}");
        var all = new List<Room>();
        var pool = new Worker[workers];
        for (int i = 0; i < workers; i++)
            pool[i] = new Worker();
        for (int i = 0; i < rooms; i++)
        {
            bool isWatched = spectators > 0 && i < watched;
            var members = new LoadMember[Members + (isWatched ? spectators : 0)];
            var worker = pool[i % workers];
            for (int m = 0; m < members.Length; m++)
            {
                var transport = new UdpClientTransport("127.0.0.1", port, 10_000, manualUpdates: true);
                ArrivalStamps.Enable(transport.InputSocket);
                // One datagram a read, so the kernel's stamp (the last read's) is that of every call handled.
                if (ArrivalStamps.Supported)
                    transport.DatagramsPerPoll = 1;
                // Spectators come after the players; only the players' deliveries are timed.
                var member = members[m] = m >= Members ? new SpectatorMember(transport)
                    : relay ? new RelayMember(transport, i) : new ServiceMember(transport) { Visible = isWatched };
                if (m < Members)
                    member.CallReceived = (op, sentUs) => OnCall(worker, member, sentUs, isWatched);
            }
            var room = new Room(i, members);
            all.Add(room);
            worker.Rooms.Add(room);
        }
        using var stop = new CancellationTokenSource();
        foreach (var worker in pool)
        {
            worker.Thread = new Thread(() => Drive(worker, calls, stop.Token)) { IsBackground = true, Name = "driver" };
            worker.Thread.Start();
        }

        var setup = Stopwatch.StartNew();
        while (all.Any(room => Volatile.Read(ref room.stage) < 3))
        {
            if (setup.Elapsed > TimeSpan.FromSeconds(120) || server.HasExited)
            {
                Console.WriteLine($"rooms: setup failed, {all.Count(room => Volatile.Read(ref room.stage) >= 3)} of {rooms} rooms ready");
                foreach (var stuck in all.Where(room => Volatile.Read(ref room.stage) < 3).Take(5))
                    Console.WriteLine($"rooms: room{stuck.Index} at stage {stuck.stage}: {string.Join(", ", stuck.Members.Select(m => m.Describe()))}");
                stop.Cancel();
                return null;
            }
            Thread.Sleep(50);
        }
        Console.WriteLine($"rooms: {rooms} rooms ready in {setup.Elapsed.TotalSeconds:F1} s; warming up");
        WarmUp(traffic, warm);

        bool withoutCollections = BeginWithoutCollections();
        var before = (Cpu: ServerCpuSeconds(server.Id), Own: Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, Traffic: traffic.Latest(), Sent: pool.Sum(w => Interlocked.Read(ref w.sent)));
        var driverGc = GC.GetTotalPauseDuration();
        int driverCollections = GC.CollectionCount(0);
        double wall = MeasureFor(pool, seconds);
        driverGc = GC.GetTotalPauseDuration() - driverGc;
        driverCollections = GC.CollectionCount(0) - driverCollections;
        EndWithoutCollections(withoutCollections);
        long sentInWindow = pool.Sum(w => Interlocked.Read(ref w.sent)) - before.Sent;
        // Wait for a stats line that covers the window's end.
        var afterTraffic = traffic.Next(TimeSpan.FromSeconds(3));
        var after = (Cpu: ServerCpuSeconds(server.Id), Own: Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds);
        double rssMb = ResidentMb(server.Id);
        stop.Cancel();
        foreach (var worker in pool)
            worker.Thread!.Join(5000);

        long deliveries = pool.Sum(w => w.Deliveries);
        var histogram = new long[Buckets + 1];
        var readHistogram = new long[Buckets + 1];
        var toSocket = new long[Buckets + 1];
        var afterSocket = new long[Buckets + 1];
        foreach (var worker in pool)
        {
            for (int i = 0; i <= Buckets; i++)
            {
                histogram[i] += worker.Histogram[i];
                readHistogram[i] += worker.ReadHistogram[i];
                toSocket[i] += worker.ToSocketHistogram[i];
                afterSocket[i] += worker.AfterSocketHistogram[i];
            }
        }
        long sent = sentInWindow;
        double expected = rooms * calls * 60 * (Members - 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: {rooms} rooms, {wall:F1} s: {deliveries / wall:F0} deliveries/s (ideal {expected:F0}), {sent / wall:F0} calls sent/s"));
        var receivers = all.SelectMany(room => room.Members.Skip(1).Take(Members - 1)).ToList();
        long missing = receivers.Sum(m => m.FramesMissed), doubled = receivers.Sum(m => m.FramesRepeated);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: ledger from the start (warm-up included), {receivers.Sum(m => m.FramesSeen)} score calls taken by {receivers.Count} members, {missing} missing, {doubled} doubled or out of order"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rooms: server resident memory at the window's end {rssMb:F0} MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: relay latency host -> member p50 {Percentile(histogram, 0.50):F2} ms, p99 {Percentile(histogram, 0.99):F2} ms, p99.9 {Percentile(histogram, 0.999):F2} ms, max {Percentile(histogram, 1.0):F2} ms"));
        if (spectators > 0)
        {
            var seen = new long[Buckets + 1];
            var unseen = new long[Buckets + 1];
            foreach (var worker in pool)
            {
                for (int i = 0; i <= Buckets; i++)
                {
                    seen[i] += worker.WatchedHistogram[i];
                    unseen[i] += worker.UnwatchedHistogram[i];
                }
            }
            var watchers = all.SelectMany(room => room.Members.Skip(Members)).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: side by side, the players of {watched} rooms with {spectators} spectators each: p50 {Percentile(seen, 0.50):F2} ms, p99 {Percentile(seen, 0.99):F2} ms, p99.9 {Percentile(seen, 0.999):F2} ms; of the other {rooms - watched} rooms: p50 {Percentile(unseen, 0.50):F2} ms, p99 {Percentile(unseen, 0.99):F2} ms, p99.9 {Percentile(unseen, 0.999):F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: the {watchers.Count} spectators took {watchers.Sum(m => m.FramesSeen)} score calls, {watchers.Sum(m => m.FramesMissed)} missing, {watchers.Sum(m => m.FramesRepeated)} doubled or out of order"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: of which the driver's own reading (socket seen ready -> call handled) p50 {Percentile(readHistogram, 0.50):F2} ms, p99 {Percentile(readHistogram, 0.99):F2} ms"));
        if (toSocket.Sum() > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: host -> the member's socket (the kernel's arrival stamp: host's send, server, loopback) p50 {Percentile(toSocket, 0.50):F2} ms, p99 {Percentile(toSocket, 0.99):F2} ms, p99.9 {Percentile(toSocket, 0.999):F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: the member's socket -> call handled (the driver's share) p50 {Percentile(afterSocket, 0.50):F2} ms, p99 {Percentile(afterSocket, 0.99):F2} ms, p99.9 {Percentile(afterSocket, 0.999):F2} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: each driver thread woke every {1000 * wall / Math.Max(1, pool.Min(w => w.Passes)):F2} ms or sooner (members read on input, all clients updated every {SweepMs:F0} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: server CPU {100 * (after.Cpu - before.Cpu) / wall:F1} % of one core; driver (all clients) {100 * (after.Own - before.Own) / wall:F1} %"));
        var score = MessageCodec.Encode(new Rpc(1, LoadMember.ObjectId, LoadMember.OpScore, RpcTarget.ToAll, [NetValue.Of(1), NetValue.Of(1)])).Length;
        var clock = MessageCodec.Encode(new Rpc(1, LoadMember.ObjectId, LoadMember.OpClock, RpcTarget.ToOthersBuffered, [NetValue.Of(1f)])).Length;
        Console.WriteLine($"rooms: encoded call {score} B (to all, two ints), {clock} B (buffered, one float)");
        double datagramsPerDelivery = double.NaN, allocatedPerCall = double.NaN, youngPer10s = double.NaN, loopPerCall = double.NaN;
        if (afterTraffic is { } end && before.Traffic is { } start && end.AtMs > start.AtMs)
        {
            double span = (end.AtMs - start.AtMs) / 1000.0;
            // Rates over the stats lines' own interval, scaled to calls over the same interval.
            double callsIn = sent / wall * span, callsOut = deliveries / wall * span;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: GC pauses during the window: server about {end.GcPauseMs - start.GcPauseMs} ms in {end.Collections - start.Collections} collections, driver {driverGc.TotalMilliseconds:F0} ms in {driverCollections} collections"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: server wire in {(end.BytesIn - start.BytesIn) / callsIn:F1} B per call received ({(end.PacketsIn - start.PacketsIn) / span:F0} datagrams/s), out {(end.BytesOut - start.BytesOut) / callsOut:F1} B per delivery ({(end.PacketsOut - start.PacketsOut) / span:F0} datagrams/s); LiteNetLib headers, merging, acks and pings included"));
            datagramsPerDelivery = (end.PacketsOut - start.PacketsOut) / callsOut;
            allocatedPerCall = (end.Allocated - start.Allocated) / callsIn;
            if (end.LoopAllocated >= 0)
                loopPerCall = (end.LoopAllocated - start.LoopAllocated) / callsIn;
            string loop = end.LoopAllocated >= 0 ? string.Create(CultureInfo.InvariantCulture, $" ({(end.LoopAllocated - start.LoopAllocated) / callsIn:F1} B by the server's own loop, the rest on the UDP library's threads)") : "";
            youngPer10s = (end.Collections - start.Collections) * 10 / span;
            if (end.Gate.Length == 5 && start.Gate.Length == 5 && end.Gate[0] > start.Gate[0])
            {
                double packets = end.Gate[0] - start.Gate[0];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rooms: server gate on arrival: {packets / span:F0} packets/s, waited {(end.Gate[1] - start.Gate[1]) / packets:F2} us and held {(end.Gate[2] - start.Gate[2]) / packets:F2} us a packet, {end.Gate[3] - start.Gate[3]} waits over 0.1 ms, {end.Gate[4] - start.Gate[4]} packets left to the poll"));
            }
            if (end.Polls.Length == 4 && start.Polls.Length == 4 && end.Polls[0] > start.Polls[0])
            {
                double polls = end.Polls[0] - start.Polls[0];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rooms: server polls: {polls / span:F0}/s, waited {(end.Polls[1] - start.Polls[1]) / polls:F1} us and held {(end.Polls[2] - start.Polls[2]) / polls:F1} us a poll ({100 * (end.Polls[2] - start.Polls[2]) / 1e6 / span:F1} % of the time), {end.Polls[3] - start.Polls[3]} holds over 1 ms"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: server {datagramsPerDelivery:F2} datagrams out per delivery; allocated {allocatedPerCall:F1} B per relayed call{loop}; {youngPer10s:F1} young collections per 10 s"));
        }
        foreach (var room in all)
        {
            foreach (var m in room.Members)
                m.Transport.Dispose();
        }
        return new Result(settings, deliveries / wall, expected, Percentile(histogram, 0.50), Percentile(histogram, 0.99), Percentile(histogram, 0.999),
            100 * (after.Cpu - before.Cpu) / wall, datagramsPerDelivery, allocatedPerCall, youngPer10s, rssMb, loopPerCall, missing, doubled,
            Percentile(toSocket, 0.99), Percentile(toSocket, 0.999), Percentile(afterSocket, 0.99));
    }

    /// <summary>The driver's threads count what arrives for this long; returns the seconds it really took.</summary>
    internal static double MeasureFor(Worker[] pool, int seconds)
    {
        var window = Stopwatch.StartNew();
        foreach (var worker in pool)
            worker.measuring = true;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        foreach (var worker in pool)
            worker.measuring = false;
        return window.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The driver's own collections stop all its clients at once, and every call then in flight
    /// counts as late: the window is run without any where the runtime grants the room. Starting
    /// collects once, so the calls that held up settle for a second before the window opens.
    /// </summary>
    internal static bool BeginWithoutCollections()
    {
        bool started = StartWithoutCollections();
        Thread.Sleep(1000);
        return started;
    }

    internal static void EndWithoutCollections(bool started)
    {
        if (!started)
            return;
        bool held = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
        if (held)
            GC.EndNoGCRegion();
        Console.WriteLine($"rooms: the driver {(held ? "collected nothing during the window" : "ran out of its allowance and collected during the window")}");
    }

    private static bool StartWithoutCollections()
    {
        foreach (long mb in new long[] { 4096, 2048, 1024, 512 })
        {
            try
            {
                if (GC.TryStartNoGCRegion(mb << 20))
                    return true;
            }
            catch (ArgumentOutOfRangeException)
            {
                // More than this collector allows: try less.
            }
        }
        return false;
    }

    /// <param name="traffic">The server's stats lines (none from the bare relay).</param>
    /// <param name="fixedSeconds">Above zero: this long instead of the default ("warm=S").</param>
    private static void WarmUp(ServerTraffic traffic, int fixedSeconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(fixedSeconds > 0 ? fixedSeconds : WarmUpSeconds));
        var held = traffic.Latest()?.HistoryKb ?? -1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: warmed up for {(fixedSeconds > 0 ? fixedSeconds : WarmUpSeconds)} s{(held >= 0 ? $"; resume histories hold {held} KB" : "")}"));
    }

    private static void OnCall(Worker worker, LoadMember member, int? sentUs, bool watched = false)
    {
        if (!worker.measuring)
            return;
        worker.Deliveries++;
        if (sentUs is int sent)
        {
            int now = NowUs;
            int us = now - sent;
            worker.Histogram[Math.Clamp(us / BucketUs, 0, Buckets)]++;
            (watched ? worker.WatchedHistogram : worker.UnwatchedHistogram)[Math.Clamp(us / BucketUs, 0, Buckets)]++;
            worker.ReadHistogram[Math.Clamp((now - worker.ReadyAtUs) / BucketUs, 0, Buckets)]++;
            // One stamp per read, of its one datagram.
            if (member.ArrivalUs == LoadMember.NotStamped)
                member.ArrivalUs = ArrivalStamps.LastArrivalUs(member.Transport.InputSocket) ?? LoadMember.NoStamp;
            if (member.ArrivalUs != LoadMember.NoStamp)
            {
                worker.ToSocketHistogram[Math.Clamp((member.ArrivalUs - sent) / BucketUs, 0, Buckets)]++;
                worker.AfterSocketHistogram[Math.Clamp((now - member.ArrivalUs) / BucketUs, 0, Buckets)]++;
            }
        }
    }

    // Members are read as soon as their sockets have input; every client's line is still updated this
    // often for its acknowledgements and keep-alives.
    private const double SweepMs = 20;

    internal static void Drive(Worker worker, int calls, CancellationToken stop)
    {
        var transports = new List<UdpClientTransport>();
        var clientOf = new Dictionary<UdpClientTransport, LoadMember>();
        foreach (var room in worker.Rooms)
        {
            foreach (var m in room.Members)
            {
                transports.Add(m.Transport);
                clientOf[m.Transport] = m;
            }
        }
        var ready = new List<UdpClientTransport>();
        using var waiter = new InputWaiter(transports);
        // The sweep goes a slice at a time, so no member waits behind a whole sweep for its input.
        int sweepAt = 0;
        double lastMs = Clock.Elapsed.TotalMilliseconds;
        while (!stop.IsCancellationRequested)
        {
            double nowMs = Clock.Elapsed.TotalMilliseconds;
            bool settingUp = false;
            double nextFrameMs = double.MaxValue;
            foreach (var room in worker.Rooms)
            {
                Step(worker, room, nowMs, calls);
                if (room.stage < 3)
                    settingUp = true;
                else
                    nextFrameMs = Math.Min(nextFrameMs, room.NextFrameMs);
            }
            int slice = settingUp ? transports.Count : (int)Math.Ceiling(transports.Count * Math.Min(1, (nowMs - lastMs) / SweepMs));
            lastMs = nowMs;
            for (int i = 0; i < slice; i++)
            {
                if (settingUp)
                    clientOf[transports[sweepAt]].Poll();
                else
                    transports[sweepAt].Update();
                sweepAt = (sweepAt + 1) % transports.Count;
            }
            // Sleep in the kernel until a member has something to read or the next frame is due.
            double waitMs = Math.Clamp(nextFrameMs - Clock.Elapsed.TotalMilliseconds, 0, 1);
            waiter.Wait(ready, (int)(waitMs * 1000));
            worker.ReadyAtUs = NowUs;
            foreach (var t in ready)
            {
                var member = clientOf[t];
                member.ArrivalUs = LoadMember.NotStamped;
                member.Poll();
                // The acknowledgements of what was just read go out now, as a client with its own
                // library thread sends them within its update; otherwise they wait for the next read
                // or the sweep, up to 20 ms, and the server's send windows fill behind them.
                t.Update();
            }
            if (worker.measuring)
                worker.Passes++;
        }
    }

    private static void Step(Worker worker, Room room, double nowMs, int calls)
    {
        var host = room.Members[0];
        string name = room.Name;
        switch (room.stage)
        {
            case 0:
                foreach (var m in room.Members)
                    m.Connect($"r{room.Index}");
                room.stage = 1;
                break;
            case 1:
                foreach (var m in room.Members)
                    m.Recover();
                if (room.Members.All(m => m.IsConnected))
                {
                    host.Enter(name, host: true, Members);
                    room.stage = 2;
                }
                break;
            case 2:
                foreach (var m in room.Members)
                    m.Recover();
                if (!host.HasEntered)
                {
                    // A host that lost its line before its room was made starts over.
                    if (host.IsConnected && host is RelayMember)
                        host.Enter(name, host: true, Members);
                    else if (host.IsConnected && !host.IsSettled && host is ServiceMember { Client.State: Polo.Net.Client.ClientState.Ready })
                        room.stage = 1;
                    break;
                }
                foreach (var m in room.Members.Skip(1))
                {
                    if (!m.HasEntered && m.IsConnected)
                        m.Enter(name, host: false, Members);
                }
                if (room.Members.All(m => m.IsSettled))
                {
                    room.NextFrameMs = nowMs;
                    Volatile.Write(ref room.stage, 3);
                }
                break;
            default:
                // Frames that fell behind are sent late rather than skipped, as a game loop would.
                if (nowMs < room.NextFrameMs)
                    break;
                room.NextFrameMs += FrameMs;
                room.Frame++;
                host.SendFrame(room.Frame, NowUs, calls);
                Interlocked.Add(ref worker.sent, calls);
                break;
        }
    }

    internal static double Percentile(long[] histogram, double q)
    {
        long total = histogram.Sum();
        if (total == 0)
            return double.NaN;
        long rank = Math.Max(1, (long)Math.Ceiling(q * total));
        long seen = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= rank)
                return (i + 1) * BucketUs / 1000.0;
        }
        return double.NaN;
    }

    internal static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    internal static int Setting(string[] args, string name, int fallback) =>
        args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal)) is { } given
        && int.TryParse(given[(name.Length + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    // Threads started from now on inherit the main thread's cores.
    private static void PinSelf(int serverCores)
    {
        long mask = 0;
        for (int cpu = serverCores; cpu < Environment.ProcessorCount && cpu < 63; cpu++)
            mask |= 1L << cpu;
        if (OperatingSystem.IsLinux())
            Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)mask;
    }

    private static Process StartServer(int port, Settings settings)
    {
        var (rooms, managedSockets, sockets, serverCores) = (settings.Rooms, settings.ManagedSockets, settings.Sockets, settings.ServerCores);
        string dll = Path.Combine(AppContext.BaseDirectory, "Polo.Server.dll");
        var info = new ProcessStartInfo(serverCores > 0 ? "taskset" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (serverCores > 0)
        {
            foreach (var a in new[] { "-c", $"0-{serverCores - 1}", "dotnet" })
                info.ArgumentList.Add(a);
        }
        foreach (var a in new[]
                 {
                     dll, "--bind", "127.0.0.1", "--port", port.ToString(CultureInfo.InvariantCulture),
                     "--max-rooms", (rooms + 16).ToString(CultureInfo.InvariantCulture),
                     "--max-connections", (rooms * Members + settings.Watched * settings.Spectators + 64).ToString(CultureInfo.InvariantCulture),
                     // Every client of the driver comes from loopback.
                     "--max-per-address", (rooms * Members + settings.Watched * settings.Spectators + 64).ToString(CultureInfo.InvariantCulture),
                     "--stats-seconds", "1",
                 })
            info.ArgumentList.Add(a);
        if (managedSockets)
        {
            info.ArgumentList.Add("--native-sockets");
            info.ArgumentList.Add("false");
        }
        if (settings.PolledRelay)
        {
            info.ArgumentList.Add("--relay-on-arrival");
            info.ArgumentList.Add("false");
        }
        if (sockets > 0)
        {
            info.ArgumentList.Add("--sockets");
            info.ArgumentList.Add(sockets.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var (name, value) in GcEnvironment(settings.ServerGc))
            info.Environment[name] = value;
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start Polo.Server");
        return process;
    }

    /// <summary>
    /// "gc=workstation", "gc=server" (one heap a core), "gc=datas" (server, heaps as the load needs)
    /// or "gc=N" (server, N heaps): overrides the collector Polo.Server is built with, to compare.
    /// </summary>
    private static (string, string)[] GcEnvironment(string? gc) => gc switch
    {
        null or "" => [],
        "workstation" => [("DOTNET_gcServer", "0"), ("DOTNET_gcConcurrent", "1")],
        "server" => [("DOTNET_gcServer", "1"), ("DOTNET_GCDynamicAdaptationMode", "0")],
        "datas" => [("DOTNET_gcServer", "1"), ("DOTNET_GCDynamicAdaptationMode", "1")],
        _ when int.TryParse(gc, NumberStyles.Integer, CultureInfo.InvariantCulture, out var heaps) && heaps > 0 =>
            [("DOTNET_gcServer", "1"), ("DOTNET_GCDynamicAdaptationMode", "0"), ("DOTNET_GCHeapCount", heaps.ToString("X", CultureInfo.InvariantCulture))],
        _ => throw new ArgumentException($"gc={gc}: workstation, server, datas or a number of heaps"),
    };

    private static Process StartRelay(int port, int sockets, int peers)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Polo.Bench.dll"), "relay-server", port.ToString(CultureInfo.InvariantCulture),
                     (sockets > 0 ? sockets : UdpServerTransport.DefaultSocketCount).ToString(CultureInfo.InvariantCulture), Members.ToString(CultureInfo.InvariantCulture), peers.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("cannot start the bare relay");
    }

    internal static void StopServer(Process server)
    {
        if (server.HasExited)
            return;
        // The relay stops when its input closes; the room server on SIGTERM, through its loop.
        server.StandardInput.Close();
        if (server.WaitForExit(300))
            return;
        Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        if (!server.WaitForExit(5000))
            server.Kill();
    }

    /// <summary>Resident memory of a process, from /proc/PID/status.</summary>
    internal static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        return double.NaN;
    }

    /// <summary>User plus system CPU time of a process, from /proc/PID/stat.</summary>
    internal static double ServerCpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // Fields after the command name, which is in parentheses and may hold spaces.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    private sealed record Traffic(long AtMs, long PacketsIn, long BytesIn, long PacketsOut, long BytesOut, long GcPauseMs, long Collections, long Allocated, long LoopAllocated, long HistoryKb)
    {
        /// <summary>The receive threads at the server's gate: packets, microseconds waited and held, waits over 0.1 ms, packets left to the poll.</summary>
        public long[] Gate { get; init; } = [];

        /// <summary>The loop's polls at the exclusive side: polls, microseconds waited and held, holds over 1 ms.</summary>
        public long[] Polls { get; init; } = [];
    }

    /// <summary>Reads the server's stats lines as they come.</summary>
    private sealed partial class ServerTraffic
    {
        private Traffic? latest;
        private readonly ManualResetEventSlim arrived = new();

        public ServerTraffic(Process server)
        {
            var reader = new Thread(() =>
            {
                while (server.StandardOutput.ReadLine() is { } line)
                {
                    var m = StatsLine().Match(line);
                    if (!m.Success)
                    {
                        // Room traffic is routine; what goes wrong is worth seeing.
                        if (Regex.IsMatch(line, "UDP:|error|flood|over .* messages|bad packet|timeout|cannot|TRACE"))
                            Console.WriteLine("  server: " + line);
                        continue;
                    }
                    long L(int g) => long.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                    var g = GateLine().Match(line);
                    var p = PollLine().Match(line);
                    Volatile.Write(ref latest, new Traffic((long)Clock.Elapsed.TotalMilliseconds, L(1), L(2), L(3), L(4), L(5), L(6), m.Groups[7].Success ? L(7) : 0, m.Groups[8].Success ? L(8) : -1, m.Groups[9].Success ? L(9) : -1)
                    {
                        Gate = g.Success ? [.. Enumerable.Range(1, 5).Select(i => long.Parse(g.Groups[i].Value, CultureInfo.InvariantCulture))] : [],
                        Polls = p.Success ? [.. Enumerable.Range(1, 4).Select(i => long.Parse(p.Groups[i].Value, CultureInfo.InvariantCulture))] : [],
                    });
                    arrived.Set();
                }
            }) { IsBackground = true };
            reader.Start();
        }

        public Traffic? Latest() => Volatile.Read(ref latest);

        public Traffic? Next(TimeSpan wait)
        {
            arrived.Reset();
            arrived.Wait(wait);
            return Latest();
        }

        [GeneratedRegex(@"in (\d+) datagrams (\d+) bytes, out (\d+) datagrams (\d+) bytes, GC pauses (\d+) ms in (\d+) collections(?:, allocated (\d+) bytes)?(?:, by the loop (\d+))?(?: \(totals\); held (\d+) KB)?")]
        private static partial Regex StatsLine();

        [GeneratedRegex(@"gate on arrival (\d+) packets, waited (\d+) us, held (\d+) us, (\d+) waits over 0.1 ms, (\d+) left to the poll")]
        private static partial Regex GateLine();

        [GeneratedRegex(@"polls (\d+), waited (\d+) us, held (\d+) us, (\d+) holds over 1 ms")]
        private static partial Regex PollLine();
    }
}
