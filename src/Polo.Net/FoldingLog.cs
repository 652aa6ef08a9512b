using System.Globalization;

namespace Polo.Net;

/// <summary>
/// A log that nobody on the other end of a line can grow. Each line names its cause and, where
/// one connection caused it, that connection. Within a minute a cause is told a few times per
/// connection and a few more times in all, and the whole log has a budget; what is held back is
/// counted and told in one summary line when the minute ends. Single-threaded, like its owners.
/// </summary>
public sealed class FoldingLog
{
    public const long WindowMs = 60_000;

    /// <summary>Lines of one cause from one connection in a minute.</summary>
    public const int RepeatsPerSource = 3;

    /// <summary>Lines of one cause in a minute, whichever connections caused them.</summary>
    public const int RepeatsPerCause = 10;

    // Causes times connections seen in a minute; past it every line is held back, so junk cannot grow the table.
    private const int MaxKeys = 4096;
    private const int CausesInSummary = 8;

    private readonly Action<string> sink;
    private readonly Func<long> nowMs;
    private readonly int maxLinesPerMinute;
    private readonly Dictionary<(string Cause, long Source), int> perSource = new();
    private readonly Dictionary<string, int> perCause = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> heldPerCause = new(StringComparer.Ordinal);
    private long windowStartMs;
    private bool started;
    private int linesThisWindow;
    private int held;

    public FoldingLog(Action<string> sink, Func<long> nowMs, int maxLinesPerMinute = 200)
    {
        this.sink = sink;
        this.nowMs = nowMs;
        this.maxLinesPerMinute = Math.Max(1, maxLinesPerMinute);
    }

    /// <summary>Lines held back since the minute began.</summary>
    public int Held => held;

    /// <summary>Writes the line unless its cause has been told enough this minute.</summary>
    public void Write(string cause, string line, long source = 0)
    {
        if (Admit(cause, source))
            sink(line);
    }

    /// <summary>
    /// Counts one line of this cause and source, and says whether it is to be written: a caller on a
    /// busy path builds the line only then, with <see cref="WriteAdmitted"/>.
    /// </summary>
    public bool Admit(string cause, long source = 0)
    {
        Roll();
        var key = (cause, source);
        perSource.TryGetValue(key, out int fromSource);
        perCause.TryGetValue(cause, out int ofCause);
        bool fresh = fromSource == 0;
        if (fromSource >= RepeatsPerSource || ofCause >= RepeatsPerCause || linesThisWindow >= maxLinesPerMinute
            || fresh && perSource.Count >= MaxKeys)
        {
            held++;
            if (heldPerCause.Count < MaxKeys || heldPerCause.ContainsKey(cause))
                heldPerCause[cause] = heldPerCause.GetValueOrDefault(cause) + 1;
            return false;
        }
        perSource[key] = fromSource + 1;
        perCause[cause] = ofCause + 1;
        linesThisWindow++;
        return true;
    }

    /// <summary>A line <see cref="Admit"/> let through.</summary>
    public void WriteAdmitted(string line) => sink(line);

    /// <summary>Ends the minute once it is over; the owner calls it from its loop, so a quiet minute still reports.</summary>
    public void Tick() => Roll();

    private void Roll()
    {
        long now = nowMs();
        if (!started)
        {
            started = true;
            windowStartMs = now;
            return;
        }
        if (now - windowStartMs < WindowMs)
            return;
        windowStartMs = now;
        if (held > 0)
            sink(Summary());
        perSource.Clear();
        perCause.Clear();
        heldPerCause.Clear();
        held = 0;
        linesThisWindow = 0;
    }

    private string Summary()
    {
        var top = heldPerCause.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(CausesInSummary)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}"));
        string more = heldPerCause.Count > CausesInSummary ? ", ..." : "";
        return string.Create(CultureInfo.InvariantCulture, $"{held} lines held back in the last minute ({string.Join(", ", top)}{more})");
    }
}
