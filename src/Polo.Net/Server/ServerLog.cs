namespace Polo.Net.Server;

/// <summary>
/// The server's log: every line names its cause and the connection that caused it, so repeats
/// fold (<see cref="FoldingLog"/>); a line that turns something away is counted for the metrics.
/// Rooms relaying side by side write to it, so it takes a lock of its own around the log.
/// </summary>
internal sealed class ServerLog(RoomServerOptions options)
{
    private readonly FoldingLog log = new(options.Log, () => options.Clock.NowMs, options.LogLinesPerMinute);
    private readonly Lock writing = new();

    // The causes of lines that tell what happened rather than what was turned away.
    private static readonly HashSet<string> NotRefusals = new(StringComparer.Ordinal)
    {
        "member left", "room created", "room closed", "host changed", "resumed", "seat held", "room placed", "draining", "spectating",
    };

    public void Write(string cause, string line, Connection? from = null)
    {
        CountRefusal(cause);
        lock (writing)
            log.Write(cause, line, from?.Id ?? 0);
    }

    /// <summary>For the relay's own path: whether a line of this cause is to be written, so it is built only then.</summary>
    public bool Tells(string cause, Connection? from)
    {
        CountRefusal(cause);
        lock (writing)
            return log.Admit(cause, from?.Id ?? 0);
    }

    /// <summary>Writes a line <see cref="Tells"/> admitted.</summary>
    public void WriteAdmitted(string line)
    {
        lock (writing)
            log.WriteAdmitted(line);
    }

    public void CountRefusal(string cause)
    {
        if (options.Metrics is { } metrics && !NotRefusals.Contains(cause))
            metrics.Refused(cause);
    }

    /// <summary>Once a poll: the count of what was held back, once a minute.</summary>
    public void Tick()
    {
        lock (writing)
            log.Tick();
    }
}
