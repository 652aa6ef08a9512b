using System.CommandLine;
using System.Globalization;
using System.Net;
using Polo.Net;
using Polo.Net.Cluster;
using Polo.Net.Server;
using Polo.Net.Transport;

var port = new Option<int>("--port") { Description = "UDP port to listen on", DefaultValueFactory = _ => RoomEndpoint.DefaultPort };
var bind = new Option<string>("--bind") { Description = "Address to listen on", DefaultValueFactory = _ => "0.0.0.0" };
var grace = new Option<int>("--grace-ms") { Description = "How long a dropped member keeps its seat, in ms", DefaultValueFactory = _ => 20_000 };
var maxRooms = new Option<int>("--max-rooms") { Description = "Rooms this server holds at most", DefaultValueFactory = _ => NetLimits.Default.MaxRooms };
var maxMembers = new Option<int>("--max-members") { Description = "Members per room at most", DefaultValueFactory = _ => NetLimits.Default.MaxMembersPerRoom };
var maxConnections = new Option<int>("--max-connections") { Description = "Connections at most", DefaultValueFactory = _ => NetLimits.Default.MaxConnections };
var perAddress = new Option<int>("--max-per-address") { Description = "Connections from one address at most", DefaultValueFactory = _ => NetLimits.Default.MaxConnectionsPerAddress };
var idle = new Option<int>("--idle-seconds") { Description = "Close a connection that is in neither the lobby nor a room for this long", DefaultValueFactory = _ => new RoomServerOptions().IdleTimeoutMs / 1000 };
var rate = new Option<int>("--max-rate") { Description = "Messages per second one connection may send", DefaultValueFactory = _ => NetLimits.Default.MaxMessagesPerSecond };
// The game's calls, scenes and transferable templates; the file beside this program is the game's own.
var protocol = new Option<string>("--protocol") { Description = "Protocol file: the game's remote calls (argument kinds, host only), scenes and transferable templates; calls it does not list are refused", DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "protocol.json") };
var stats = new Option<int>("--stats-seconds") { Description = "Print connections, rooms and traffic every so many seconds (0: never)", DefaultValueFactory = _ => 0 };
// Two library instances halve the peers each send pass walks; measured with the rooms load in bench/.
var sockets = new Option<int>("--sockets") { Description = "UDP sockets sharing the port, each with its own send and receive threads (spreads a heavy load over cores; by default a third of the cores, at most 4)", DefaultValueFactory = _ => UdpServerTransport.DefaultSocketCount };
// One system call per datagram instead of two or three; the load's p99 was steadier with it.
var native = new Option<bool>("--native-sockets") { Description = "On unless given false: the UDP library's direct socket calls on Linux and Windows, cheaper per datagram ('--native-sockets false' for .NET's sockets)", DefaultValueFactory = _ => true };
// Arriving data wakes the loop at once; the tick is how long it sleeps when nothing comes.
// Measured with the rooms load in bench/: the hop to the loop and the loop's turn were most of the relay's tail.
var onArrival = new Option<bool>("--relay-on-arrival") { Description = "On unless given false: each packet is taken in and relayed on the receiving socket's thread as it arrives ('--relay-on-arrival false': gathered for the server's loop)", DefaultValueFactory = _ => true };
var tick = new Option<int>("--tick-ms") { Description = "Longest pause between polls of the network, in ms (arriving data ends it early)", DefaultValueFactory = _ => 1 };

var directory = new Option<string?>("--directory") { Description = "Join a cluster: the Redis-protocol directory shared by every server of one lobby, as HOST:PORT or a whole connection string ('HOST:PORT,HOST2:PORT,password=...,ssl=true'; none: this server stands alone)" };
var publicAddress = new Option<string?>("--public-address") { Description = "With --directory: HOST:PORT where clients of the other servers reach this one (default: the bind address and port; required when binding to every address)" };

var admin = new Option<string?>("--admin") { Description = "Serve /healthz, /readyz and /metrics over HTTP on HOST:PORT (PORT alone: on loopback); none unless given" };
var drainSeconds = new Option<int>("--drain-seconds") { Description = "On SIGTERM or Ctrl-C, rooms in a match get this long to end before the server stops (a second signal stops it at once)", DefaultValueFactory = _ => 120 };
var config = new Option<string?>("--config") { Description = "A JSON file of settings, each under its flag's name (\"max-rooms\": 400); POLO_ environment variables (POLO_MAX_ROOMS) come before it and flags before both" };

var root = new RootCommand("Polo room server: lobby, rooms and remote calls for Polo clients");
var every = new Option[] { port, bind, grace, maxRooms, maxMembers, maxConnections, perAddress, idle, rate, protocol, tick, stats, sockets, native, onArrival, directory, publicAddress, admin, drainSeconds, config };
foreach (var option in every)
    root.Options.Add(option);

root.SetAction(parsed =>
{
    void Log(string line) => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
    try
    {
        var settings = ServerSettings.Load(parsed, config, every, Log, out string error) ?? throw new FormatException(error);
        settings.Check(every);
        return Run(settings, Log);
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
});

return root.Parse(args).Invoke();

int Run(ServerSettings settings, Action<string> log)
{
    if (!IPAddress.TryParse(settings.Get(bind), out var address))
    {
        Console.Error.WriteLine($"--bind: not an IP address: {settings.Get(bind)}");
        return 2;
    }
    string[]? adminPrefixes = null;
    if (settings.Get(admin) is { } adminGiven && (adminPrefixes = AdminEndpoint.Prefixes(adminGiven, out string adminError)) is null)
    {
        Console.Error.WriteLine(adminError);
        return 2;
    }
    // Junk from the internet makes the UDP library complain; a few lines a minute are enough to notice it.
    using var libraryLog = LiteNetLogRouting.Install(line => log("UDP: " + line), maxLinesPerMinute: 30);
    var limits = NetLimits.Default with
    {
        MaxRooms = settings.Get(maxRooms),
        MaxMembersPerRoom = Math.Clamp(settings.Get(maxMembers), 1, 255),
        MaxConnections = settings.Get(maxConnections),
        MaxConnectionsPerAddress = Math.Max(1, settings.Get(perAddress)),
        MaxMessagesPerSecond = settings.Get(rate),
    };
    ProtocolPolicy policy;
    try
    {
        policy = ProtocolPolicy.Load(settings.Get(protocol)!);
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine($"--protocol: cannot use {settings.Get(protocol)}: {e.Message}");
        return 2;
    }
    if (settings.Get(sockets) is < 1 or > 64)
    {
        Console.Error.WriteLine($"--sockets: between 1 and 64, not {settings.Get(sockets)}");
        return 2;
    }
    UdpServerTransport transport;
    try
    {
        transport = new UdpServerTransport(address, settings.Get(port), limits.MaxConnections, countTraffic: settings.Get(stats) > 0, nativeSockets: settings.Get(native), sockets: settings.Get(sockets), limits: limits);
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    // The directory link times its beats and outages on the server's clock.
    var clock = new SystemNetClock();
    RoomDirectory? cluster = null;
    if (settings.Get(directory) is { } endpoint)
    {
        if (ClusterAddress(settings.Get(publicAddress), address, transport.Port) is not { } reachable)
        {
            transport.Dispose();
            return 2;
        }
        cluster = new RoomDirectory(new DirectoryOptions { Endpoint = endpoint, PublicAddress = reachable, Protocol = policy.Fingerprint, Clock = clock, Log = log });
        log($"cluster: server {cluster.ServerId} at {reachable}, directory {cluster.Where}{(cluster.IsReachable ? "" : " (not reachable yet; retrying)")}");
    }
    // Counted only when someone can read them.
    var metrics = adminPrefixes is null ? null : new ServerMetrics();
    using var server = new RoomServer(transport, new RoomServerOptions
    {
        Metrics = metrics,
        Clock = clock,
        Limits = limits,
        ReconnectGraceMs = settings.Get(grace),
        IdleTimeoutMs = Math.Max(1, settings.Get(idle)) * 1000,
        Protocol = policy,
        Log = log,
        Directory = cluster,
        HandleOnArrival = settings.Get(onArrival),
    });
    using var leaveCluster = cluster;
    metrics?.Watch(server, cluster);
    long lastLoopMs = Environment.TickCount64;
    AdminEndpoint? adminEndpoint = null;
    if (adminPrefixes is not null && metrics is not null)
    {
        try
        {
            adminEndpoint = new AdminEndpoint(adminPrefixes, server, cluster, metrics, () => Volatile.Read(ref lastLoopMs));
        }
        catch (HttpListenerException e)
        {
            Console.Error.WriteLine($"--admin: cannot listen on {adminPrefixes[0]}: {e.Message}");
            return 1;
        }
        log($"admin: /healthz, /readyz and /metrics on {adminPrefixes[0]}");
    }
    using var leaveAdmin = adminEndpoint;
    // The first signal drains; a second stops at once.
    int drainMs = Math.Max(0, settings.Get(drainSeconds)) * 1000;
    var stop = new CancellationTokenSource();
    var drain = new CancellationTokenSource();
    void Signalled()
    {
        if (drain.IsCancellationRequested)
            stop.Cancel();
        else
            drain.Cancel();
    }
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true; // leave through the loop so the socket closes cleanly
        Signalled();
    };
    using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
        System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            Signalled();
        });
    log($"protocol: {policy.Operations.Count} operations ({policy.Operations.Count(o => o.HostOnly)} from the host only) from {settings.Get(protocol)}, fingerprint {policy.Fingerprint}");
    log($"listening on {address}:{transport.Port}{(transport.SocketCount > 1 ? $" with {transport.SocketCount} sockets" : "")}; Ctrl-C or SIGTERM drains, a second one stops");
    int sleep = Math.Max(1, settings.Get(tick));
    long statsEveryMs = settings.Get(stats) * 1000L;
    long nextStatsMs = Environment.TickCount64 + statsEveryMs;
    long statsAllocated = 0;
    // Once drained, a few more polls send the last refusals on their way.
    long exitAtMs = long.MaxValue;
    while (!stop.IsCancellationRequested && Environment.TickCount64 < exitAtMs)
    {
        server.Poll();
        Volatile.Write(ref lastLoopMs, Environment.TickCount64);
        if (drain.IsCancellationRequested && !server.IsDraining)
            server.Drain(drainMs);
        if (exitAtMs == long.MaxValue && server.IsDrained)
        {
            log("drained: no room is left; stopping");
            exitAtMs = Environment.TickCount64 + 300;
        }
        if (statsEveryMs > 0 && Environment.TickCount64 >= nextStatsMs)
        {
            nextStatsMs += statsEveryMs;
            // What these lines make is left out of the loop's figure: they are the measuring, not the serving.
            long statsStart = GC.GetAllocatedBytesForCurrentThread();
            var t = transport.Traffic;
            log($"stats: {server.ConnectionCount} connections, {server.RoomCount} rooms, in {t.PacketsIn} datagrams {t.BytesIn} bytes, out {t.PacketsOut} datagrams {t.BytesOut} bytes, GC pauses {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in {GC.CollectionCount(0)} collections, allocated {GC.GetTotalAllocatedBytes()} bytes, by the loop {statsStart - statsAllocated + server.AllocatedOnArrival} (totals); held {server.HistoryBytes / 1024} KB of resume history, {transport.QueuedBytes / 1024} KB waiting to be sent, {server.BufferedBytes / 1024} KB in room buffers; {GateLine(transport.ArrivalGate)}; {PollLine(server.PollGate)}");
            if (server.SendRates(top: 8) is { Count: > 0 } rates)
                log($"busiest second per member (limit {limits.MaxMessagesPerSecond}): {string.Join(", ", rates.Select(r => $"{r.Nickname} (connection {r.Connection}) {r.PeakPerSecond}"))}");
            statsAllocated += GC.GetAllocatedBytesForCurrentThread() - statsStart;
        }
        // Woken by arriving data; the tick bounds the wait for timers, connects and Ctrl-C.
        transport.WaitForInput(sleep);
    }
    log($"stopping with {server.RoomCount} room(s) open");
    return 0;
}

// How the receive threads fared at the gate, for the rooms load to read.
static string GateLine(GateTimes g) => string.Create(CultureInfo.InvariantCulture,
    $"gate on arrival {g.Packets} packets, waited {g.WaitTicks * GateTimes.MicrosecondsPerTick:F0} us, held {g.HoldTicks * GateTimes.MicrosecondsPerTick:F0} us, {g.LongWaits} waits over 0.1 ms, {g.GaveUp} left to the poll (totals)");

static string PollLine(GateTimes g) => string.Create(CultureInfo.InvariantCulture,
    $"polls {g.Packets}, waited {g.WaitTicks * GateTimes.MicrosecondsPerTick:F0} us, held {g.HoldTicks * GateTimes.MicrosecondsPerTick:F0} us, {g.LongHolds} holds over 1 ms, longest {g.LongestHoldTicks * GateTimes.MicrosecondsPerTick:F0} us (totals)");

// Clients of other servers are told this address; one that binds every address cannot guess it.
static string? ClusterAddress(string? given, IPAddress bound, int port)
{
    // A given address wins even when the bind address is specific. It is returned in its parsed
    // form, and one containing '|' is refused.
    if (given is not null)
    {
        if (ServerAddress.TryParse(given, out var parsed) && !given.Contains('|'))
            return parsed.ToString();
        Console.Error.WriteLine($"--public-address: expected HOST:PORT, got '{given}'");
        return null;
    }
    if (bound.Equals(IPAddress.Any) || bound.Equals(IPAddress.IPv6Any))
    {
        Console.Error.WriteLine("--directory: give --public-address HOST:PORT, where clients of the other servers reach this one");
        return null;
    }
    return new ServerAddress(bound.ToString(), port).ToString();
}
