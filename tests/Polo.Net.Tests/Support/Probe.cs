/*
 * Turns a client's events into text lines that tests can compare with plain strings. The
 * constructor subscribes to the client, and its handlers append to Seen while the client is polled
 * or called. Tests then read through Take or Drain, both of which empty Seen, so each read covers
 * the time since the last one. Changing a line's wording breaks the tests that expect it.
 */
using Polo.Net.Client;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Support;

/// <summary>Records a client's notifications as short lines, in the order they fired.</summary>
internal sealed class Probe
{
    public RoomClient Client { get; }
    public InMemoryClientTransport Transport { get; }
    public List<string> Seen { get; } = new();

    public Probe(RoomClient client, InMemoryClientTransport transport)
    {
        Client = client;
        Transport = transport;
        client.ConnectedToMaster += () => Seen.Add("ready");
        client.JoinedLobby += () => Seen.Add("lobby");
        client.RoomListUpdated += changes =>
        {
            // One update may carry several changes and gives a line for each; the suffixes keep
            // the order removed, closed, hidden, as in "list Cup closed".
            foreach (var c in changes)
                Seen.Add($"list {c.Name}{(c.Removed ? " removed" : "")}{(c.Room.IsOpen ? "" : " closed")}{(c.Room.IsVisible ? "" : " hidden")}");
        };
        client.CreatedRoom += () => Seen.Add("created");
        client.JoinedRoom += () => Seen.Add("joined");
        client.CreateRoomFailed += r => Seen.Add($"create failed: {r}");
        client.JoinRoomFailed += r => Seen.Add($"join failed: {r}");
        client.MemberEntered += m => Seen.Add($"entered {m.Actor}");
        client.MemberLeft += m => Seen.Add($"left {m.Actor}");
        client.HostChanged += m => Seen.Add($"host {m.Actor}");
        client.LeftRoom += () => Seen.Add("left room");
        client.Disconnected += r => Seen.Add($"disconnected: {r}");
        // Operation 2 on object 5 from actor 1 with arguments 2 and 0 reads "rpc 2 on 5 from 1 (2,
        // 0)"; without arguments the brackets are left out.
        client.RpcReceived += e => Seen.Add($"rpc {e.Op} on {e.ObjectId} from {e.Sender}{Args(e)}");
        client.SpawnReceived += e => Seen.Add($"spawn {e.Template} {e.ObjectId} by {e.Owner}");
        client.OwnershipChanged += (id, owner) => Seen.Add($"owner {id} {owner}");
        client.SceneLoadRequested += s => Seen.Add($"scene {s}");
        client.StateReceived += e => Seen.Add($"state {e.ObjectId} from {e.Sender} [{string.Join(",", e.Payload)}]");
        client.Despawned += id => Seen.Add($"despawn {id}");
    }

    private static string Args(RpcEvent e) => e.Args.Count == 0 ? "" : " (" + string.Join(", ", e.Args) + ")";

    /// <summary>
    /// Clears the lines that do not match as well, so a second Take with another prefix finds only
    /// what came later; use Drain to check different kinds together.
    /// </summary>
    public List<string> Take(string prefix)
    {
        var lines = Seen.Where(s => s.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Seen.Clear();
        return lines;
    }

    public List<string> Drain()
    {
        // Copied before the clear, so the caller's list is not emptied along with Seen.
        var lines = Seen.ToList();
        Seen.Clear();
        return lines;
    }
}
