using Polo.Net.Protocol;

namespace Polo.Net.Server;

// Connections as an operator sees them: how many one address may hold, the ones that never say
// hello or sit idle, and the readers too slow for what they are sent.
public sealed partial class RoomServer
{
    private readonly List<Connection> idle = new();
    private readonly Dictionary<string, int> perAddress = new(StringComparer.Ordinal);

    // Readers whose send queue overflowed during this poll; cut once the poll's work is done.
    private readonly List<Connection> tooSlow = new();

    private void OnConnected(int id, string address)
    {
        if (connections.Count >= limits.MaxConnections)
        {
            Log("server full", $"connection {id}: refused, the server is full");
            transport.Disconnect(id, MessageCodec.Encode(new Refused("server is full")));
            return;
        }
        int fromAddress = perAddress.GetValueOrDefault(address);
        if (fromAddress >= limits.MaxConnectionsPerAddress)
        {
            Log("address full", $"connection {id}: refused, {fromAddress} connections from {Shown(address)} already");
            transport.Disconnect(id, MessageCodec.Encode(new Refused("too many connections from your address")));
            return;
        }
        perAddress[address] = fromAddress + 1;
        var opened = new Connection(id, Now, address);
        connections[id] = opened;
        ungreeted.Add(opened);
    }

    /// <summary>The connection no longer counts against its address.</summary>
    private void Forget(Connection c)
    {
        if (perAddress.TryGetValue(c.Address, out int n))
        {
            if (n <= 1)
                perAddress.Remove(c.Address);
            else
                perAddress[c.Address] = n - 1;
        }
    }

    private void CloseSilentConnections()
    {
        // Most polls have nobody waiting to say hello; the sweep below would cost a closure each time.
        if (ungreeted.Count == 0)
            return;
        ungreeted.RemoveAll(c => c.HasGreeted || c.Closed || !connections.ContainsKey(c.Id));
        silent.Clear();
        foreach (var c in ungreeted)
        {
            if (Now - c.OpenedAtMs > options.HandshakeTimeoutMs)
                silent.Add(c);
        }
        foreach (var c in silent)
        {
            Log("no hello", $"connection {c.Id}: closed, no hello", c);
            Close(c, "no hello");
        }
    }

    /// <summary>Starts the idle clock of a connection that is now in neither the lobby nor a room.</summary>
    private void WatchForIdle(Connection c)
    {
        if (!c.IsIdle || c.Closed)
            return;
        c.IdleSinceMs = Now;
        if (!c.IsWatchedForIdle)
        {
            c.IsWatchedForIdle = true;
            idle.Add(c);
        }
    }

    private void CloseIdleConnections()
    {
        if (idle.Count == 0)
            return;
        silent.Clear();
        idle.RemoveAll(c =>
        {
            if (c.Closed || !c.IsIdle)
            {
                c.IsWatchedForIdle = false;
                return true;
            }
            if (Now - c.IdleSinceMs > options.IdleTimeoutMs)
                silent.Add(c);
            return false;
        });
        foreach (var c in silent)
        {
            Log("idle", $"connection {c.Id}: closed, idle for {options.IdleTimeoutMs / 1000} s outside the lobby and rooms", c);
            Close(c, "idle for too long");
        }
    }

    /// <summary>
    /// A reader that cannot keep up with what it is sent is cut as a lost line would be: a member
    /// keeps its seat and resumes from its history, so nothing is lost, while the server holds no
    /// more for it than its queue bound.
    /// </summary>
    private void CutSlowReaders()
    {
        // Telling the room of one cut can overflow another reader: that one is cut in the next round.
        while (tooSlow.Count > 0)
        {
            var c = tooSlow[^1];
            tooSlow.RemoveAt(tooSlow.Count - 1);
            if (c.Closed)
                continue;
            if (c.SendFailure is { } failure)
            {
                // Sending it the same again would fail the same way: it leaves, seat and all.
                Log("send failed", $"connection {c.Id}: cut, a message to it could not be sent ({NetText.Escape(failure)})", c);
                transport.Disconnect(c.Id);
                Lost(c, "could not be sent to", deliberate: true);
                continue;
            }
            Log("too slow", $"connection {c.Id}: cut, too slow to read (over {limits.MaxQueuedBytesPerConnection / 1024} KB waiting to be sent)", c);
            transport.Disconnect(c.Id);
            Lost(c, "too slow to read", deliberate: false);
        }
    }
}
