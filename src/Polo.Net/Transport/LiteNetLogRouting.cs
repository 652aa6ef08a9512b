using System.Collections.Concurrent;
using System.Globalization;
using LiteNetLib;

namespace Polo.Net.Transport;

/// <summary>
/// Sends the UDP library's warnings and errors to a log, at most so many lines a minute, so a peer
/// that sends junk cannot flood it. The library may call from its socket thread: no locks, the
/// counters are updated with interlocked operations.
/// </summary>
public sealed class LiteNetLogRouting : INetLogger, IDisposable
{
    private const long WindowMs = 60_000;

    // Identical lines within a window are told once; the set is bounded so junk cannot grow it.
    private const int MaxDistinctPerWindow = 256;

    private readonly Action<string> log;
    private readonly int maxLinesPerMinute;
    private readonly Func<long> clock;
    private readonly ConcurrentDictionary<string, byte> seen = new();
    private long windowStartMs;
    private int linesThisWindow;
    private int suppressed;

    public LiteNetLogRouting(Action<string> log, int maxLinesPerMinute, Func<long>? clockMs = null)
    {
        this.log = log;
        this.maxLinesPerMinute = Math.Max(1, maxLinesPerMinute);
        var system = new SystemNetClock();
        clock = clockMs ?? (() => system.NowMs);
        windowStartMs = clock();
    }

    /// <summary>Lines held back since the last summary line.</summary>
    public int Suppressed => Volatile.Read(ref suppressed);

    /// <summary>Makes this the library's logger; disposing the result puts the previous one back.</summary>
    public static LiteNetLogRouting Install(Action<string> log, int maxLinesPerMinute)
    {
        var routing = new LiteNetLogRouting(log, maxLinesPerMinute) { previous = NetDebug.Logger };
        NetDebug.Logger = routing;
        return routing;
    }

    private INetLogger? previous;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is not (NetLogLevel.Warning or NetLogLevel.Error))
            return;
        string text;
        try
        {
            text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }
        int newline = text.IndexOf('\n');
        Write((newline < 0 ? text : text[..newline]).Trim());
    }

    /// <summary>Logs one line unless it repeats one already told this minute or the minute's budget is spent.</summary>
    public void Write(string line)
    {
        RollWindow();
        if (seen.Count >= MaxDistinctPerWindow || !seen.TryAdd(line, 0))
        {
            Interlocked.Increment(ref suppressed);
            return;
        }
        if (Interlocked.Increment(ref linesThisWindow) > maxLinesPerMinute)
        {
            Interlocked.Increment(ref suppressed);
            return;
        }
        log(line);
    }

    private void RollWindow()
    {
        long now = clock();
        long start = Interlocked.Read(ref windowStartMs);
        if (now - start < WindowMs || Interlocked.CompareExchange(ref windowStartMs, now, start) != start)
            return;
        // Only the thread that moved the window gets here; a line racing with it may count in either window.
        seen.Clear();
        Interlocked.Exchange(ref linesThisWindow, 0);
        int held = Interlocked.Exchange(ref suppressed, 0);
        if (held > 0)
            log($"{held} more UDP library lines were not logged in the last minute");
    }

    public void Dispose()
    {
        if (NetDebug.Logger == this)
            NetDebug.Logger = previous;
    }
}
