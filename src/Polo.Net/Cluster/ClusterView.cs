using Polo.Net.Protocol;

namespace Polo.Net.Cluster;

/// <summary>
/// What this server knows of the other live servers: their records and their visible rooms, kept
/// up to date by each server's numbered changes, with a full read of a server's list whenever a
/// change may have been missed. Touched only on the room server's loop.
/// </summary>
internal sealed class ClusterView(string selfId)
{
    private sealed class Peer(string id)
    {
        public string Id { get; } = id;
        public Dictionary<string, RoomListing> Rooms { get; } = new(StringComparer.Ordinal);
        public ServerRecord? Record { get; set; }
        public long Seq { get; set; } = -1;
        public long RecordSeqLastBeat { get; set; } = -1;
        public bool NeedsSnapshot { get; set; } = true;
        public bool SnapshotInFlight { get; set; }

        /// <summary>
        /// Rooms changed (or removed) while a snapshot was being read: it may have been read before
        /// the change, and must not undo it. Changes heard earlier are in it: a server writes its
        /// list before it tells the channel.
        /// </summary>
        public HashSet<string> ChangedDuringRead { get; } = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, Peer> peers = new(StringComparer.Ordinal);
    private readonly List<ListedRoom> changes = new();

    /// <summary>Rooms that entered, changed in or left the other servers' lists since the last call, in order.</summary>
    public void TakeChanges(List<ListedRoom> into)
    {
        into.AddRange(changes);
        changes.Clear();
    }

    /// <summary>Visible rooms of the other live servers.</summary>
    public IEnumerable<RoomListing> Rooms => peers.Values.SelectMany(p => p.Rooms.Values);

    public IEnumerable<ServerRecord> Servers =>
        peers.Values.Where(p => p.Record is not null).Select(p => p.Record!.Value);

    /// <summary>Whether some other live server lists a room of this name.</summary>
    public bool Lists(string name) => peers.Values.Any(p => p.Rooms.ContainsKey(name));

    /// <summary>Applies one change; true when the listed rooms changed.</summary>
    public bool Apply(RoomChange change)
    {
        if (change.ServerId == selfId)
            return false;
        // Heard of before its record was read: it may speak another protocol, so its rooms wait for
        // the next beat, which reads its list whole.
        if (!peers.TryGetValue(change.ServerId, out var peer))
            return false;
        if (change.Seq <= peer.Seq)
            return false;
        if (peer.Seq >= 0 && change.Seq > peer.Seq + 1)
            peer.NeedsSnapshot = true;
        peer.Seq = change.Seq;
        if (peer.SnapshotInFlight)
            peer.ChangedDuringRead.Add(change.Name);
        return Set(peer, change.Name, change.Listing);
    }

    private bool Set(Peer peer, string name, RoomListing? listing)
    {
        if (listing is null || !listing.IsVisible)
        {
            if (!peer.Rooms.Remove(name))
                return false;
            changes.Add(new ListedRoom(name, null));
            return true;
        }
        if (peer.Rooms.TryGetValue(name, out var old) && old == listing)
            return false;
        peer.Rooms[name] = listing;
        changes.Add(new ListedRoom(name, listing));
        return true;
    }

    /// <summary>
    /// Takes the servers alive at this heartbeat: the others are forgotten with their rooms. Returns
    /// whether the listed rooms changed, and the servers whose lists must be read whole.
    /// </summary>
    /// <param name="live">The servers whose records the directory holds now.</param>
    /// <param name="toRead">Filled with the servers whose lists must be read whole.</param>
    /// <param name="mayForget">False for a while after the directory came back empty: the others
    /// have not registered again yet, and their rooms are not gone.</param>
    public bool UpdateLive(IReadOnlyCollection<ServerRecord> live, List<ServerRecord> toRead, bool mayForget = true)
    {
        toRead.Clear();
        bool changed = false;
        var alive = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in live)
        {
            if (record.Id == selfId)
                continue;
            alive.Add(record.Id);
            if (!peers.TryGetValue(record.Id, out var peer))
                peers[record.Id] = peer = new Peer(record.Id);
            peer.Record = record;
            // Behind what the server had numbered a beat ago: a change went missing on the way.
            if (peer.Seq < peer.RecordSeqLastBeat)
                peer.NeedsSnapshot = true;
            peer.RecordSeqLastBeat = record.Seq;
            if (peer.NeedsSnapshot && !peer.SnapshotInFlight)
            {
                peer.SnapshotInFlight = true;
                toRead.Add(record);
            }
        }
        foreach (var gone in peers.Keys.Where(id => mayForget && !alive.Contains(id)).ToList())
        {
            foreach (var name in peers[gone].Rooms.Keys)
                changes.Add(new ListedRoom(name, null));
            changed |= peers[gone].Rooms.Count > 0;
            peers.Remove(gone);
        }
        return changed;
    }

    /// <summary>
    /// A server's whole list as read after its record numbered <paramref name="seq"/>: it holds at
    /// least every change up to there, and every change heard before it was asked for. A room
    /// changed while it was read keeps that change's word.
    /// </summary>
    public bool ApplySnapshot(string serverId, long seq, IEnumerable<RoomListing>? rooms)
    {
        if (!peers.TryGetValue(serverId, out var peer))
            return false;
        peer.SnapshotInFlight = false;
        if (rooms is null)
        {
            peer.ChangedDuringRead.Clear();
            return false;
        }
        peer.NeedsSnapshot = false;
        peer.Seq = Math.Max(peer.Seq, seq);
        var fresh = rooms.Where(r => r.IsVisible).ToDictionary(r => r.Name, StringComparer.Ordinal);
        var newer = peer.ChangedDuringRead;
        bool changed = false;
        foreach (var name in peer.Rooms.Keys.Where(n => !fresh.ContainsKey(n) && !newer.Contains(n)).ToList())
            changed |= Set(peer, name, null);
        foreach (var room in fresh.Values)
        {
            if (!newer.Contains(room.Name))
                changed |= Set(peer, room.Name, room);
        }
        newer.Clear();
        return changed;
    }

    /// <summary>The live server with the smallest share of its capacity in use that still has room, if any.</summary>
    public ServerRecord? LeastLoaded() =>
        Servers.Where(s => !s.IsFull).OrderBy(s => s.LoadPermille).ThenBy(s => s.Id, StringComparer.Ordinal).Cast<ServerRecord?>().FirstOrDefault();

    /// <summary>Counts a room just sent to a server until its next heartbeat says how loaded it is.</summary>
    public void AddExpectedLoad(string serverId, int permille)
    {
        if (peers.TryGetValue(serverId, out var peer) && peer.Record is { } r)
            peer.Record = r with { LoadPermille = r.LoadPermille + permille };
    }

    /// <summary>After the change channel was down: every list is read whole at the next beat.</summary>
    public void MarkAllStale()
    {
        foreach (var peer in peers.Values)
            peer.NeedsSnapshot = true;
    }
}
