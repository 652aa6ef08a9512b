using Polo.Net.Protocol;

namespace Polo.Net.Server;

// What the server does with what its connection guard says: refuse, close, cut.
public sealed partial class RoomServer
{
    private void OnConnected(int id, string address)
    {
        if (guard.IsFull(connections.Count))
        {
            Log("server full", $"connection {id}: refused, the server is full");
            transport.Disconnect(id, MessageCodec.Encode(new Refused("server is full")));
            return;
        }
        if (!guard.TryAdmit(address, out int fromAddress))
        {
            Log("address full", $"connection {id}: refused, {fromAddress} connections from {Shown(address)} already");
            transport.Disconnect(id, MessageCodec.Encode(new Refused("too many connections from your address")));
            return;
        }
        var opened = new Connection(id, Now, address);
        connections[id] = opened;
        guard.Opened(opened);
    }

    private void WatchForIdle(Connection c) => guard.WatchForIdle(c, Now);

    private void CloseSilentConnections()
    {
        foreach (var c in guard.Silent(Now, connections))
        {
            Log("no hello", $"connection {c.Id}: closed, no hello", c);
            Close(c, "no hello");
        }
    }

    private void CloseIdleConnections()
    {
        foreach (var c in guard.Idle(Now))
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
        while (guard.TakeTooSlow(out var c))
        {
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
