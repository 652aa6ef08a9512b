namespace Polo.Net.Client;

/// <summary>When a dropped member tries its line again: with a growing delay, until the server's grace for its seat is over.</summary>
internal sealed class ReconnectSchedule(RoomClientOptions options)
{
    private long droppedAtMs;
    private long nextAttemptMs;
    private int backoffMs;

    /// <summary>How long the server holds a dropped seat, as its welcome said.</summary>
    public int GraceMs { get; set; } = 20_000;

    /// <summary>An attempt is under way: the next waits until it fails.</summary>
    public bool AttemptInFlight { get; set; }

    /// <summary>The line dropped in a room: the first attempt after the first delay.</summary>
    public void Dropped(long now)
    {
        droppedAtMs = now;
        backoffMs = options.ReconnectFirstDelayMs;
        Retry(now);
    }

    /// <summary>An attempt failed: the next after twice the delay, up to the most.</summary>
    public void Failed(long now)
    {
        backoffMs = Math.Min(backoffMs * 2, options.ReconnectMaxDelayMs);
        Retry(now);
    }

    private void Retry(long now)
    {
        AttemptInFlight = false;
        nextAttemptMs = now + backoffMs;
    }

    /// <summary>The next attempt now, whatever the delay.</summary>
    public void Hurry(long now) => nextAttemptMs = now;

    public bool IsOver(long now) => now - droppedAtMs > GraceMs;

    public bool IsDue(long now) => !AttemptInFlight && now >= nextAttemptMs;
}
