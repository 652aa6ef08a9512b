using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Polo.Net.Tests.Support;

/// <summary>
/// A real redis-server of our own on a free loopback port, without persistence, stopped on dispose.
/// <see cref="Restart"/> kills it and starts a fresh, empty one on the same port, as a directory
/// that crashed and came back would be. A node of a Redis Cluster keeps its place in the cluster
/// (its nodes file) across a restart, but not its keys.
/// </summary>
internal sealed class RedisServer : IRedisNode, IDisposable
{
    private Process? process;

    /// <param name="password">What a client must log in with, if anything.</param>
    /// <param name="clusterFolder">Where a node of a Redis Cluster keeps its nodes file; none for a server on its own.</param>
    public RedisServer(string? password = null, string? clusterFolder = null)
    {
        this.password = password;
        this.clusterFolder = clusterFolder;
        // A port free a moment ago may be taken meanwhile by another test run's server: try another.
        for (int tries = 1; ; tries++)
        {
            Port = clusterFolder is null ? FreePort() : FreeClusterPort();
            try
            {
                Start();
                return;
            }
            catch (InvalidOperationException) when (tries < 3 && process is { HasExited: true })
            {
            }
        }
    }

    private readonly string? password;
    private readonly string? clusterFolder;

    /// <summary>The redis-server binary, or null when none is installed (the tests that need one are then skipped).</summary>
    public static string? Binary { get; } = Find();

    public int Port { get; private set; }

    public string Endpoint => $"127.0.0.1:{Port}";

    private static string? Find()
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/local/bin");
        return dirs.Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);
    }

    private void Start()
    {
        var info = new ProcessStartInfo(Binary ?? throw new InvalidOperationException("redis-server is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no" })
            info.ArgumentList.Add(a);
        if (password is not null)
        {
            info.ArgumentList.Add("--requirepass");
            info.ArgumentList.Add(password);
        }
        if (clusterFolder is not null)
        {
            info.WorkingDirectory = clusterFolder;
            foreach (var a in new[] { "--cluster-enabled", "yes", "--cluster-config-file", $"nodes-{Port}.conf" })
                info.ArgumentList.Add(a);
        }
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (!Answers())
        {
            if (process.HasExited || watch.ElapsedMilliseconds > 5000)
                throw new InvalidOperationException($"redis-server did not start on port {Port}");
            Thread.Sleep(10);
        }
    }

    /// <summary>Gone at once, as with kill -9: nothing is saved.</summary>
    public void Kill()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit();
        }
        process?.Dispose();
        process = null;
    }

    public void Restart()
    {
        Kill();
        Start();
    }

    /// <summary>Started again after a <see cref="Kill"/>, empty, on the same port.</summary>
    public void Revive() => Start();

    /// <summary>Frozen with SIGSTOP: connections stay open and nothing answers, as a hung host would.</summary>
    public void Freeze() => Signal(19);

    /// <summary>Thawed with SIGCONT.</summary>
    public void Thaw() => Signal(18);

    private void Signal(int signal)
    {
        if (process is { HasExited: false } && kill(process.Id, signal) != 0)
            throw new InvalidOperationException($"kill({process.Id}, {signal}) failed");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Every key gone at once, as when the directory's clock jumps forward past every lifetime.</summary>
    public void ForgetEverything() => Command("FLUSHALL");

    /// <summary>One command of plain words, as redis-cli would send it; throws unless the answer is a success.</summary>
    public void Command(params string[] words)
    {
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, Port);
        var stream = tcp.GetStream();
        var request = new System.Text.StringBuilder($"*{words.Length}\r\n");
        foreach (var w in words)
            request.Append($"${System.Text.Encoding.UTF8.GetByteCount(w)}\r\n{w}\r\n");
        stream.Write(System.Text.Encoding.UTF8.GetBytes(request.ToString()));
        var buffer = new byte[64];
        if (stream.Read(buffer) == 0 || buffer[0] is (byte)'-')
            throw new InvalidOperationException($"redis refused {words[0]}");
    }

    private bool Answers()
    {
        try
        {
            using var tcp = new TcpClient();
            tcp.Connect(IPAddress.Loopback, Port);
            var stream = tcp.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            // One that wants a password answers with an error, but answers.
            return stream.Read(buffer) > 0 && buffer[0] is (byte)'+' or (byte)'-';
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            // Refused, or reset while it starts.
            return false;
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // A cluster node's bus port, ten thousand higher, must be free and a port too.
    private static int FreeClusterPort()
    {
        while (true)
        {
            int port = FreePort();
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
        Thaw();
        Kill();
    }
}

/// <summary>A test that needs a real redis-server: reported as skipped, with the reason, where none is installed.</summary>
internal sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Binary is null)
            Skip = "redis-server is not installed (apt-get install redis-server); the cluster directory cannot be tested here";
    }
}

internal sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisServer.Binary is null)
            Skip = "redis-server is not installed (apt-get install redis-server); the cluster directory cannot be tested here";
    }
}
