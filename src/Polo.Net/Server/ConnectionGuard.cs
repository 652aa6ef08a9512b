namespace Polo.Net.Server;

/// <summary>
/// Connections as an operator sees them: how many one address holds, the ones that never say hello
/// or sit idle, and the readers too slow for what they are sent. It owns those lists and says who
/// is over a bound; the server closes them. Touched only under the exclusive side of the server's gate,
/// but for the slow readers, which rooms relaying side by side report.
/// </summary>
internal sealed class ConnectionGuard(RoomServerOptions options)
{
    private readonly NetLimits limits = options.Limits;
    private readonly Dictionary<string, int> perAddress = new(StringComparer.Ordinal);
    // Only these are looked at for timeouts, so a poll does not walk every connection.
    private readonly List<Connection> ungreeted = new();
    private readonly List<Connection> idle = new();
    private readonly List<Connection> due = new();
    // Readers whose send queue overflowed during this poll; cut once the poll's work is done.
    private readonly List<Connection> tooSlow = new();

    public bool IsFull(int connections) => connections >= limits.MaxConnections;

    /// <summary>Counts a new connection against its address; false, with how many it holds, when it holds its most.</summary>
    public bool TryAdmit(string address, out int fromAddress)
    {
        fromAddress = perAddress.GetValueOrDefault(address);
        if (fromAddress >= limits.MaxConnectionsPerAddress)
            return false;
        perAddress[address] = fromAddress + 1;
        return true;
    }

    /// <summary>An admitted connection: it has until the handshake timeout to say hello.</summary>
    public void Opened(Connection c) => ungreeted.Add(c);

    /// <summary>The connection no longer counts against its address.</summary>
    public void Forget(Connection c)
    {
        if (perAddress.TryGetValue(c.Address, out int n))
        {
            if (n <= 1)
                perAddress.Remove(c.Address);
            else
                perAddress[c.Address] = n - 1;
        }
    }

    /// <summary>Connections past the handshake timeout without a hello; the list is good until the next call.</summary>
    public List<Connection> Silent(long now, Dictionary<int, Connection> open)
    {
        // A loop, not a RemoveAll: a poll makes nothing here, and most polls have nobody waiting to say hello.
        due.Clear();
        int kept = 0;
        for (int i = 0; i < ungreeted.Count; i++)
        {
            var c = ungreeted[i];
            if (c.HasGreeted || c.Closed || !open.ContainsKey(c.Id))
                continue;
            ungreeted[kept++] = c;
            if (now - c.OpenedAtMs > options.HandshakeTimeoutMs)
                due.Add(c);
        }
        ungreeted.RemoveRange(kept, ungreeted.Count - kept);
        return due;
    }

    /// <summary>Starts the idle clock of a connection that is now in neither the lobby nor a room.</summary>
    public void WatchForIdle(Connection c, long now)
    {
        if (!c.IsIdle || c.Closed)
            return;
        c.IdleSinceMs = now;
        if (!c.IsWatchedForIdle)
        {
            c.IsWatchedForIdle = true;
            idle.Add(c);
        }
    }

    /// <summary>Connections idle past the idle timeout; the list is good until the next call.</summary>
    public List<Connection> Idle(long now)
    {
        due.Clear();
        int kept = 0;
        for (int i = 0; i < idle.Count; i++)
        {
            var c = idle[i];
            if (c.Closed || !c.IsIdle)
            {
                c.IsWatchedForIdle = false;
                continue;
            }
            idle[kept++] = c;
            if (now - c.IdleSinceMs > options.IdleTimeoutMs)
                due.Add(c);
        }
        idle.RemoveRange(kept, idle.Count - kept);
        return due;
    }

    /// <summary>Its send queue overflowed or a send to it failed: it is cut once the poll's work is done.</summary>
    public void TooSlow(Connection c)
    {
        if (c.Closed || c.TooSlow)
            return;
        c.TooSlow = true;
        lock (tooSlow)
            tooSlow.Add(c);
    }

    /// <summary>The next reader to cut, latest first; cutting one can make another too slow, which comes next.</summary>
    public bool TakeTooSlow(out Connection c)
    {
        lock (tooSlow)
        {
            if (tooSlow.Count == 0)
            {
                c = null!;
                return false;
            }
            c = tooSlow[^1];
            tooSlow.RemoveAt(tooSlow.Count - 1);
            return true;
        }
    }
}
