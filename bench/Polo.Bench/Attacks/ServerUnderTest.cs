using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Polo.Bench.Attacks;

/// <summary>
/// The room server an attack is aimed at: a Polo.Server this driver starts with its defaults, or
/// one already running (server=HOST:PORT, with pid=PID for its memory and log=FILE for its log).
/// Its memory is read from /proc; its log lines are counted as they come, the stats lines apart.
/// </summary>
public sealed partial class ServerUnderTest : IDisposable
{
    private readonly Process? started;
    private readonly string? logFile;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly Thread? reader;
    private long logFileOffset;
    private volatile string lastStats = "";
    private long peakRssKb;
    private volatile bool sampling;
    private readonly Thread sampler;

    private ServerUnderTest(string host, int port, int? pid, Process? started, string? logFile)
    {
        Host = host;
        Port = port;
        Pid = pid;
        this.started = started;
        this.logFile = logFile;
        if (started is not null)
        {
            reader = new Thread(() =>
            {
                while (started.StandardOutput.ReadLine() is { } line)
                {
                    if (StatsLine().IsMatch(line))
                        lastStats = line;
                    else
                        lines.Enqueue(line);
                }
            }) { IsBackground = true, Name = "server log" };
            reader.Start();
        }
        if (logFile is not null && File.Exists(logFile))
            logFileOffset = new FileInfo(logFile).Length;
        sampler = new Thread(Sample) { IsBackground = true, Name = "rss" };
        sampling = true;
        sampler.Start();
    }

    public string Host { get; }
    public int Port { get; }
    public int? Pid { get; }

    /// <summary>The server's latest stats line, if it prints them (the one this driver starts does, every second).</summary>
    public string LastStats => lastStats;

    public static ServerUnderTest StartOrAttach(string[] args)
    {
        string? given = Setting(args, "server");
        int? pid = int.TryParse(Setting(args, "pid"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : null;
        if (given is not null)
        {
            int colon = given.LastIndexOf(':');
            return new ServerUnderTest(given[..colon], int.Parse(given[(colon + 1)..], CultureInfo.InvariantCulture), pid, null, Setting(args, "log"));
        }
        return Start();
    }

    /// <summary>A Polo.Server of this driver's own, with its defaults but for what <paramref name="extra"/> sets.</summary>
    public static ServerUnderTest Start(params string[] extra)
    {
        int port = RoomsLoad.FreePort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // Its defaults, as an operator would run it; only where it listens and how often it reports are chosen.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Polo.Server.dll"), "--bind", "127.0.0.1", "--port", port.ToString(CultureInfo.InvariantCulture), "--stats-seconds", "1" }.Concat(extra))
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start Polo.Server");
        var server = new ServerUnderTest("127.0.0.1", port, process.Id, process, null);
        var watch = Stopwatch.StartNew();
        while (!server.lines.Any(l => l.Contains("listening on", StringComparison.Ordinal)) && watch.Elapsed < TimeSpan.FromSeconds(20))
            Thread.Sleep(20);
        return server;
    }

    public static string? Setting(string[] args, string name) =>
        args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..];

    /// <summary>Resident memory in MB, or NaN when the server's process is not known.</summary>
    public double RssMb => Pid is int id && RssKb(id) is long kb ? kb / 1024.0 : double.NaN;

    public double PeakRssMb => Interlocked.Read(ref peakRssKb) / 1024.0;

    public void ResetPeak() => Interlocked.Exchange(ref peakRssKb, 0);

    /// <summary>The log lines <see cref="TakeLog"/> would take now, left in place (not those of a log file).</summary>
    public List<string> PeekLog() => lines.ToList();

    /// <summary>Log lines since the last call (the stats lines not among them).</summary>
    public List<string> TakeLog()
    {
        var taken = new List<string>();
        while (lines.TryDequeue(out var line))
            taken.Add(line);
        if (logFile is not null && File.Exists(logFile))
        {
            using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            stream.Seek(logFileOffset, SeekOrigin.Begin);
            using var text = new StreamReader(stream);
            while (text.ReadLine() is { } line)
            {
                if (!StatsLine().IsMatch(line))
                    taken.Add(line);
            }
            logFileOffset = stream.Length;
        }
        return taken;
    }

    private void Sample()
    {
        while (sampling)
        {
            if (Pid is int id && RssKb(id) is long kb && kb > Interlocked.Read(ref peakRssKb))
                Interlocked.Exchange(ref peakRssKb, kb);
            Thread.Sleep(100);
        }
    }

    /// <summary>A process's resident memory in KB, from /proc; null when it is gone.</summary>
    public static long? RssKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    [GeneratedRegex(@" stats: ")]
    private static partial Regex StatsLine();

    public void Dispose()
    {
        sampling = false;
        if (started is null || started.HasExited)
            return;
        // SIGTERM: the server leaves through its loop.
        Process.Start("kill", ["-TERM", started.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        if (!started.WaitForExit(5000))
            started.Kill();
        started.Dispose();
    }
}
