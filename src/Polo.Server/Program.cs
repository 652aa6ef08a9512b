using System.CommandLine;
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
var sockets = new Option<int>("--sockets") { Description = "UDP sockets sharing the port, each with its own send and receive threads (spreads a heavy load over cores)", DefaultValueFactory = _ => 2 };
// One system call per datagram instead of two or three; the load's p99 was steadier with it.
var native = new Option<bool>("--native-sockets") { Description = "On unless given false: the UDP library's direct socket calls on Linux and Windows, cheaper per datagram ('--native-sockets false' for .NET's sockets)", DefaultValueFactory = _ => true };
// Arriving data wakes the loop at once; the tick is how long it sleeps when nothing comes.
// Measured with the rooms load in bench/: the hop to the loop and the loop's turn were most of the relay's tail.
var onArrival = new Option<bool>("--relay-on-arrival") { Description = "On unless given false: each packet is taken in and relayed on the receiving socket's thread as it arrives ('--relay-on-arrival false': gathered for the server's loop)", DefaultValueFactory = _ => true };
var tick = new Option<int>("--tick-ms") { Description = "Longest pause between polls of the network, in ms (arriving data ends it early)", DefaultValueFactory = _ => 1 };

var directory = new Option<string?>("--directory") { Description = "Join a cluster: the Redis-protocol directory as HOST:PORT, shared by every server of one lobby (none: this server stands alone)" };
var publicAddress = new Option<string?>("--public-address") { Description = "With --directory: HOST:PORT where clients of the other servers reach this one (default: the bind address and port; required when binding to every address)" };

var root = new RootCommand("Polo room server: lobby, rooms and remote calls for Polo clients");
foreach (var option in new Option[] { port, bind, grace, maxRooms, maxMembers, maxConnections, perAddress, idle, rate, protocol, tick, stats, sockets, native, onArrival, directory, publicAddress })
    root.Options.Add(option);

root.SetAction(parsed =>
{
    if (!IPAddress.TryParse(parsed.GetValue(bind), out var address))
    {
        Console.Error.WriteLine($"--bind: not an IP address: {parsed.GetValue(bind)}");
        return 2;
    }
    void Log(string line) => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
    // Junk from the internet makes the UDP library complain; a few lines a minute are enough to notice it.
    using var libraryLog = LiteNetLogRouting.Install(line => Log("UDP: " + line), maxLinesPerMinute: 30);
    var limits = NetLimits.Default with
    {
        MaxRooms = parsed.GetValue(maxRooms),
        MaxMembersPerRoom = Math.Clamp(parsed.GetValue(maxMembers), 1, 255),
        MaxConnections = parsed.GetValue(maxConnections),
        MaxConnectionsPerAddress = Math.Max(1, parsed.GetValue(perAddress)),
        MaxMessagesPerSecond = parsed.GetValue(rate),
    };
    ProtocolPolicy policy;
    try
    {
        policy = ProtocolPolicy.Parse(File.ReadAllText(parsed.GetValue(protocol)!));
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
    {
        Console.Error.WriteLine($"--protocol: cannot use {parsed.GetValue(protocol)}: {e.Message}");
        return 2;
    }
    if (parsed.GetValue(sockets) is < 1 or > 64)
    {
        Console.Error.WriteLine($"--sockets: between 1 and 64, not {parsed.GetValue(sockets)}");
        return 2;
    }
    UdpServerTransport transport;
    try
    {
        transport = new UdpServerTransport(address, parsed.GetValue(port), limits.MaxConnections, countTraffic: parsed.GetValue(stats) > 0, nativeSockets: parsed.GetValue(native), sockets: parsed.GetValue(sockets), limits: limits);
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    RoomDirectory? cluster = null;
    if (parsed.GetValue(directory) is { } endpoint)
    {
        if (ClusterAddress(parsed.GetValue(publicAddress), address, transport.Port) is not { } reachable)
        {
            transport.Dispose();
            return 2;
        }
        cluster = new RoomDirectory(new DirectoryOptions { Endpoint = endpoint, PublicAddress = reachable, Log = Log });
        Log($"cluster: server {cluster.ServerId} at {reachable}, directory {endpoint}{(cluster.IsReachable ? "" : " (not reachable yet; retrying)")}");
    }
    using var server = new RoomServer(transport, new RoomServerOptions
    {
        Limits = limits,
        ReconnectGraceMs = parsed.GetValue(grace),
        IdleTimeoutMs = Math.Max(1, parsed.GetValue(idle)) * 1000,
        Protocol = policy,
        Log = Log,
        Directory = cluster,
        HandleOnArrival = parsed.GetValue(onArrival),
    });
    using var leaveCluster = cluster;
    var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true; // leave through the loop so the socket closes cleanly
        stop.Cancel();
    };
    using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
        System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
    Log($"protocol: {policy.Operations.Count} operations ({policy.Operations.Count(o => o.HostOnly)} from the host only) from {parsed.GetValue(protocol)}");
    Log($"listening on {address}:{transport.Port}{(transport.SocketCount > 1 ? $" with {transport.SocketCount} sockets" : "")}; Ctrl-C stops");
    int sleep = Math.Max(1, parsed.GetValue(tick));
    long statsEveryMs = parsed.GetValue(stats) * 1000L;
    long nextStatsMs = Environment.TickCount64 + statsEveryMs;
    long statsAllocated = 0;
    while (!stop.IsCancellationRequested)
    {
        server.Poll();
        if (statsEveryMs > 0 && Environment.TickCount64 >= nextStatsMs)
        {
            nextStatsMs += statsEveryMs;
            // What these lines make is left out of the loop's figure: they are the measuring, not the serving.
            long statsStart = GC.GetAllocatedBytesForCurrentThread();
            var t = transport.Traffic;
            Log($"stats: {server.ConnectionCount} connections, {server.RoomCount} rooms, in {t.PacketsIn} datagrams {t.BytesIn} bytes, out {t.PacketsOut} datagrams {t.BytesOut} bytes, GC pauses {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in {GC.CollectionCount(0)} collections, allocated {GC.GetTotalAllocatedBytes()} bytes, by the loop {statsStart - statsAllocated + server.AllocatedOnArrival} (totals); held {server.HistoryBytes / 1024} KB of resume history, {transport.QueuedBytes / 1024} KB waiting to be sent, {server.BufferedBytes / 1024} KB in room buffers");
            if (server.SendRates(top: 8) is { Count: > 0 } rates)
                Log($"busiest second per member (limit {limits.MaxMessagesPerSecond}): {string.Join(", ", rates.Select(r => $"{r.Nickname} (connection {r.Connection}) {r.PeakPerSecond}"))}");
            statsAllocated += GC.GetAllocatedBytesForCurrentThread() - statsStart;
        }
        // Woken by arriving data; the tick bounds the wait for timers, connects and Ctrl-C.
        transport.WaitForInput(sleep);
    }
    Log($"stopping with {server.RoomCount} room(s) open");
    return 0;
});

return root.Parse(args).Invoke();

// Clients of other servers are told this address; one that binds every address cannot guess it.
static string? ClusterAddress(string? given, IPAddress bound, int port)
{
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
