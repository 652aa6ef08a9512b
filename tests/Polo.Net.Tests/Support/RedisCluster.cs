using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Polo.Net.Tests.Support;

/// <summary>
/// A Redis Cluster of three masters on loopback, each a redis-server of our own in cluster mode,
/// joined by redis-cli; shared by one test class and stopped after it.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    private readonly List<Process> nodes = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"polo-redis-cluster-{Guid.NewGuid():N}");
    private readonly int[] ports = [];

    public RedisCluster()
    {
        if (RedisServer.Binary is null)
            return;
        Directory.CreateDirectory(folder);
        ports = [FreePort(), FreePort(), FreePort()];
        foreach (int port in ports)
            nodes.Add(Start(port));
        foreach (int port in ports)
            WaitFor(() => Cli(port, "ping") == "PONG", $"redis-server on {port} did not start");
        Cli(ports[0], ["--cluster", "create", .. ports.Select(p => $"127.0.0.1:{p}"), "--cluster-replicas", "0", "--cluster-yes"]);
        foreach (int port in ports)
            WaitFor(() => Cli(port, "cluster", "info").Contains("cluster_state:ok", StringComparison.Ordinal), $"the cluster did not form at {port}");
    }

    /// <summary>Every master, as a client's connection string.</summary>
    public string Endpoint => string.Join(",", ports.Select(p => $"127.0.0.1:{p}"));

    private Process Start(int port)
    {
        var info = new ProcessStartInfo(RedisServer.Binary!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--cluster-enabled", "yes", "--cluster-config-file", $"nodes-{port}.conf" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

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

    // Its bus port, ten thousand higher, must be free and a port too.
    private static int FreePort()
    {
        while (true)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            if (port + 10000 < 65536 && Free(port + 10000))
                return port;
        }
    }

    private static bool Free(int port)
    {
        try
        {
            var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var node in nodes)
        {
            if (!node.HasExited)
                node.Kill();
            node.WaitForExit();
            node.Dispose();
        }
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
