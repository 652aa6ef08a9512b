using System.Diagnostics;

namespace Polo.Net.Tests.Support;

/// <summary>
/// A Redis Cluster of three masters on loopback, each a redis-server of our own in cluster mode,
/// joined by redis-cli; shared by one test class and stopped after it.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    private readonly List<RedisServer> nodes = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"polo-redis-cluster-{Guid.NewGuid():N}");

    public RedisCluster()
    {
        if (RedisServer.Binary is null)
            return;
        Directory.CreateDirectory(folder);
        for (int i = 0; i < 3; i++)
            nodes.Add(new RedisServer(clusterFolder: folder));
        Cli(nodes[0].Port, ["--cluster", "create", .. nodes.Select(n => $"127.0.0.1:{n.Port}"), "--cluster-replicas", "0", "--cluster-yes"]);
        foreach (var node in nodes)
            WaitUntilWhole(node);
    }

    /// <summary>Every master, as a client's connection string.</summary>
    public string Endpoint => string.Join(",", Ports.Select(p => $"127.0.0.1:{p}"));

    internal IEnumerable<int> Ports => nodes.Select(n => n.Port);

    /// <summary>The master that holds the slot of every key under this prefix (its hash tag).</summary>
    internal IRedisNode Master(string keyPrefix)
    {
        int slot = int.Parse(Cli(nodes[0].Port, "cluster", "keyslot", "{" + keyPrefix + "}"), System.Globalization.CultureInfo.InvariantCulture);
        // "<id> 127.0.0.1:<port>@<bus> <flags> <master> <ping> <pong> <epoch> <state> <from>-<to> ..."
        foreach (var line in Cli(nodes[0].Port, "cluster", "nodes").Split('\n'))
        {
            var fields = line.Trim().Split(' ');
            if (fields.Length < 9)
                continue;
            int port = int.Parse(fields[1].Split('@')[0].Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
            foreach (var range in fields[8..])
            {
                var ends = range.Split('-');
                int from = int.Parse(ends[0], System.Globalization.CultureInfo.InvariantCulture);
                int to = ends.Length > 1 ? int.Parse(ends[1], System.Globalization.CultureInfo.InvariantCulture) : from;
                if (slot >= from && slot <= to)
                    return new Node(nodes.Single(n => n.Port == port));
            }
        }
        throw new InvalidOperationException($"no master holds slot {slot}");
    }

    // A node that was killed or restarted serves again once it is back in the cluster.
    private static void WaitUntilWhole(RedisServer node) =>
        WaitFor(() => Cli(node.Port, "cluster", "info").Contains("cluster_state:ok", StringComparison.Ordinal), $"the cluster is not whole at {node.Port}");

    private static string Cli(int port, params string[] args)
    {
        var info = new ProcessStartInfo("redis-cli") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-h", "127.0.0.1", "-p", port.ToString() }.Concat(args))
            info.ArgumentList.Add(a);
        using var cli = Process.Start(info)!;
        string output = cli.StandardOutput.ReadToEnd();
        cli.WaitForExit();
        return output.Trim();
    }

    private static void WaitFor(Func<bool> condition, string failure)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > 10_000)
                throw new InvalidOperationException(failure);
            Thread.Sleep(50);
        }
    }

    /// <summary>One master, hurt as a lone server would be; it is whole again in the cluster before a revive or restart returns.</summary>
    private sealed class Node(RedisServer server) : IRedisNode
    {
        public void Freeze() => server.Freeze();
        public void Thaw() => server.Thaw();
        public void Kill() => server.Kill();

        public void Revive()
        {
            server.Revive();
            WaitUntilWhole(server);
        }

        public void Restart()
        {
            server.Restart();
            WaitUntilWhole(server);
        }

        public void ForgetEverything() => server.ForgetEverything();
        public void Command(params string[] words) => server.Command(words);
    }

    public void Dispose()
    {
        foreach (var node in nodes)
            node.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
