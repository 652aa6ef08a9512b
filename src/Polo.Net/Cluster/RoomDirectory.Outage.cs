using StackExchange.Redis;

namespace Polo.Net.Cluster;

// Whether the directory answers: one line when it is first lost, one when it is back, and counters
// for both. A directory that hangs keeps its connection open, so failed and timed-out calls count too.
public sealed partial class RoomDirectory
{
    private volatile bool lost;
    // An outage is as long as the directory was silent: from its last answer, not from when a call gave up.
    private long lastAnswerMs;
    private long lostSinceMs;
    private int losses;
    private int returns;

    /// <summary>Times the directory was lost since this server started.</summary>
    public int Losses => Volatile.Read(ref losses);

    /// <summary>Times it came back after a loss.</summary>
    public int Returns => Volatile.Read(ref returns);

    // Our own words: the library's messages carry the endpoint and its settings.
    private string Reason(Exception e) => e switch
    {
        RedisTimeoutException or TimeoutException => $"no answer within {options.CommandTimeoutMs} ms",
        RedisConnectionException c => $"connection {c.FailureType}",
        RedisServerException s => ErrorCode(s.Message) is { } code ? $"the directory refused a command ({code})" : "the directory refused a command",
        _ => e.GetType().Name,
    };

    /// <summary>
    /// The code a Redis error starts with ("CLUSTERDOWN The cluster is down"), which says what went
    /// wrong and carries no endpoint; null when there is none.
    /// </summary>
    internal static string? ErrorCode(string message)
    {
        int end = message.IndexOf(' ');
        var word = end < 0 ? message : message[..end];
        return word.Length is > 0 and <= 32 && word.All(char.IsAsciiLetterUpper) ? word : null;
    }

    // From a background call: handled on the loop like every answer.
    private void Failed(Exception e)
    {
        string reason = Reason(e);
        // A first connect that failed some other way may only show a refused login in later calls.
        string? refusal = e is RedisConnectionException { FailureType: ConnectionFailureType.AuthenticationFailure } c
            ? c.InnerException?.Message ?? c.Message
            : null;
        Post(() =>
        {
            if (refusal is not null)
                TellLoginRefused(refusal);
            MarkLost(reason);
        });
    }

    private void Answered() => Post(MarkBack);

    private void MarkLost(string reason)
    {
        dirty = true;
        if (lost)
            return;
        lost = true;
        lostSinceMs = lastAnswerMs;
        Interlocked.Increment(ref losses);
        Log($"directory lost: {reason}; rooms here go on, retrying");
    }

    private void MarkBack()
    {
        lastAnswerMs = Now;
        if (!lost)
            return;
        lost = false;
        Interlocked.Increment(ref returns);
        dirty = true;
        nextBeatMs = 0;
        Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"directory back after {(Now - lostSinceMs) / 1000.0:F1} s; registering this server's rooms again"));
    }
}
