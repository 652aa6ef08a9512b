using System.Diagnostics;
using System.Net;
using Polo.Net.Client;
using Polo.Net.Cluster;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Cluster;

/// <summary>
/// Room servers on loopback UDP sharing one real directory, and clients of any of them, polled
/// together. The directory is a redis-server of the rig's own, or a Redis Cluster shared by a test
/// class: the rig's keys are under a prefix of its own.
/// </summary>
internal sealed class ClusterRig : IDisposable
{
    private readonly List<IDisposable> owned = new();
    private readonly RedisServer? redis;
    private readonly int[] nodePorts;
    private readonly string endpoint;
    private readonly DirectoryKeys keys;
    private readonly string prefix = $"polo-{Guid.NewGuid():N}"[..11] + ":";

    public ClusterRig(RedisCluster? cluster = null)
    {
        keys = new DirectoryKeys(prefix);
        if (cluster is null)
        {
            redis = new RedisServer();
            (nodePorts, endpoint, Holder) = ([redis.Port], redis.Endpoint, redis);
        }
        else
        {
            (nodePorts, endpoint, Holder) = ([.. cluster.Ports], cluster.Endpoint, cluster.Master(prefix));
        }
    }

    /// <summary>The redis-server that holds the rig's keys.</summary>
    public IRedisNode Holder { get; }

    /// <summary>The directory's key for a room name.</summary>
    public string NameKey(string room) => keys.Name(room);

    /// <summary>The channel the servers tell each other their rooms' changes on.</summary>
    public string Channel => keys.Channel;

    /// <summary>A server's visible rooms in the directory.</summary>
    public string RoomsKey(int server) => keys.Rooms(Directories[server].ServerId);

    /// <summary>A proxy in front of every node of the directory, to cut a server off with (<see cref="AddServer"/>).</summary>
    public DirectoryProxy Proxy()
    {
        var proxy = new DirectoryProxy(nodePorts);
        owned.Insert(0, proxy);
        return proxy;
    }

    public List<RoomServer> Servers { get; } = new();
    public List<RoomDirectory> Directories { get; } = new();
    public List<int> Ports { get; } = new();
    public List<RoomClient> Clients { get; } = new();
    public List<string> Log { get; } = new();

    /// <param name="maxConnections">The server's connection limit.</param>
    /// <param name="through">The proxy this server reaches the directory through, if not straight.</param>
    /// <param name="ticketLifetimeMs">How long a hand-over ticket, and the name it holds, lasts.</param>
    public int AddServer(int maxConnections = 64, DirectoryProxy? through = null, int ticketLifetimeMs = 10_000)
    {
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, maxConnections, disconnectTimeoutMs: 2000);
        int index = Servers.Count;
        void Write(string line)
        {
            lock (Log)
                Log.Add($"s{index}: {line}");
        }
        var directory = new RoomDirectory(new DirectoryOptions
        {
            Endpoint = endpoint,
            KeyPrefix = prefix,
            Tunnel = through?.Tunnel,
            PublicAddress = $"127.0.0.1:{transport.Port}",
            HeartbeatMs = 100,
            LifetimeMs = 1000,
            TicketLifetimeMs = ticketLifetimeMs,
            Log = Write,
        });
        var server = new RoomServer(transport, new RoomServerOptions
        {
            Protocol = TestProtocol.Open,
            Limits = NetLimits.Default with { MaxConnections = maxConnections },
            Directory = directory,
            Log = Write,
        });
        Servers.Add(server);
        Directories.Add(directory);
        Ports.Add(transport.Port);
        owned.Add(server);
        owned.Add(directory);
        return index;
    }

    public RoomClient Client(int server, string nickname, List<string>? seen = null)
    {
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", Ports[server], 2000), new RoomClientOptions { ConnectTimeoutMs = 3000 });
        Clients.Add(client);
        owned.Add(client);
        if (seen is not null)
        {
            client.ConnectedToMaster += () => seen.Add("ready");
            client.JoinedLobby += () => seen.Add("lobby");
            client.CreatedRoom += () => seen.Add("created");
            client.JoinedRoom += () => seen.Add("joined");
            client.JoinRoomFailed += why => seen.Add("join failed: " + why);
            client.CreateRoomFailed += why => seen.Add("create failed: " + why);
            client.Disconnected += why => seen.Add("disconnected: " + why);
            client.LeftRoom += () => seen.Add("left");
            client.NoticeReceived += notice => seen.Add("notice: " + notice);
        }
        client.Connect(nickname);
        return client;
    }

    // A bound on waiting, not a timing assertion: loopback and a local directory answer in milliseconds.
    public void PollUntil(Func<bool> condition, int maxMs = 8000)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the deadline, so one that already holds returns without a
        // poll.
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, "the cluster did not get there in time:\n" + string.Join("\n", Log));
            Poll();
            Thread.Sleep(1);
        }
    }

    public void Poll()
    {
        foreach (var s in Servers)
            s.Poll();
        foreach (var c in Clients)
            c.Poll();
    }

    public void Dispose()
    {
        foreach (var d in Enumerable.Reverse(owned))
            d.Dispose();
        redis?.Dispose();
    }
}
