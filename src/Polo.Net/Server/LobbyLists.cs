using Polo.Net.Protocol;

namespace Polo.Net.Server;

/// <summary>
/// The room list: every change of a listed room, this server's or another's of the cluster, gets a
/// version number, and each lobby connection is sent what changed since the version it was last
/// sent, a few times a second at most. A connection that asks for the lobby over and over gets no
/// more than one that asks once. It owns the lobby and the list's history and reads the rooms;
/// touched only under the exclusive side of the server's gate.
/// </summary>
internal sealed class LobbyLists(RoomServerOptions options, IReadOnlyDictionary<string, Room> rooms, Action<Connection, byte[]> deliver)
{
    // A burst for the changes an honest lobby sees at once, then one list per interval.
    private const int RoomListBurst = 4;

    private readonly NetLimits limits = options.Limits;
    private readonly List<Connection> lobby = new();
    private readonly List<(string Name, long Version)> unlisted = new();
    private readonly Dictionary<long, List<byte[]>> listsSince = new();
    // Rooms of the other servers of the cluster, numbered in the same sequence as this server's own.
    private readonly Dictionary<string, (RoomListing Listing, long Version)> remoteListed = new(StringComparer.Ordinal);
    private long listVersion;
    // Deltas from before this version would need unlisted rooms that were forgotten: a full list instead.
    private long forgottenBefore;
    private bool listsOwed;

    /// <summary>The connection enters the lobby, owed a full list; false when it is in it already.</summary>
    public bool Join(Connection c)
    {
        if (c.InLobby)
            return false;
        c.InLobby = true;
        c.ListVersion = -1;
        lobby.Add(c);
        listsOwed = true;
        return true;
    }

    /// <summary>The room's line in the list changed, or it entered or left the list.</summary>
    public void Changed(Room room, bool removed)
    {
        bool listed = room.Listing.IsVisible && !removed;
        if (listed)
        {
            room.ListedVersion = ++listVersion;
        }
        else if (room.Listed)
        {
            Unlist(room.Name);
            // Another server's room of that name, kept out of the list while this one was in it, is shown again.
            if (remoteListed.TryGetValue(room.Name, out var remote))
                remoteListed[room.Name] = (remote.Listing, ++listVersion);
        }
        else
        {
            return;
        }
        room.Listed = listed;
        listsOwed = true;
    }

    private void Unlist(string name)
    {
        unlisted.Add((name, ++listVersion));
        // Enough for every room to have come and gone twice since a lobby was last told.
        if (unlisted.Count > 2 * Math.Max(16, limits.MaxRooms + remoteListed.Count))
        {
            int drop = unlisted.Count / 2;
            forgottenBefore = unlisted[drop - 1].Version;
            unlisted.RemoveRange(0, drop);
        }
    }

    public void RemoteChanged(List<Cluster.ListedRoom> changes)
    {
        foreach (var (name, listing) in changes)
        {
            if (listing is { IsVisible: true })
            {
                remoteListed[name] = (listing, ++listVersion);
            }
            else if (remoteListed.Remove(name))
            {
                // A list knows a room by its name: unlisting the other server's would take this one's too.
                if (!ListedHere(name))
                    Unlist(name);
            }
            else
            {
                continue;
            }
            listsOwed = true;
        }
    }

    /// <summary>Hands each lobby connection what changed since it was last sent, as its budget allows.</summary>
    public void SendOwed(long now)
    {
        if (!listsOwed)
            return;
        listsOwed = false;
        listsSince.Clear();
        lobby.RemoveAll(c => !c.InLobby || c.Closed);
        foreach (var c in lobby)
        {
            if (c.ListVersion == listVersion)
                continue;
            if (!TakeListToken(c, now))
            {
                listsOwed = true;
                continue;
            }
            long since = c.ListVersion;
            if (!listsSince.TryGetValue(since, out var pages))
                listsSince[since] = pages = RoomListPages.Encode(ListSince(since), limits.MaxMessageBytes);
            foreach (var page in pages)
                deliver(c, page);
            c.ListVersion = listVersion;
        }
    }

    private bool TakeListToken(Connection c, long now)
    {
        long interval = Math.Max(1, options.RoomListIntervalMs);
        if (c.ListTokens < RoomListBurst)
        {
            long earned = (now - c.ListRefillMs) / interval;
            if (earned > 0 || c.ListRefillMs == 0)
            {
                c.ListTokens = (int)Math.Min(RoomListBurst, c.ListTokens + Math.Max(earned, c.ListRefillMs == 0 ? RoomListBurst : 0));
                c.ListRefillMs = now;
            }
        }
        if (c.ListTokens == 0)
            return false;
        c.ListTokens--;
        return true;
    }

    /// <summary>
    /// Whether a room of this server is in the list under this name. Two servers hold one name only for
    /// a moment, after one was cut off from the directory (see RoomServer's LoseName); this server's room is the one listed.
    /// </summary>
    private bool ListedHere(string name) => rooms.TryGetValue(name, out var room) && room.Listed;

    // Hidden rooms are not shown to anybody.
    private RoomList ListSince(long version)
    {
        var remote = remoteListed.Where(r => !ListedHere(r.Key)).Select(r => r.Value);
        if (version < 0 || version < forgottenBefore)
            return new RoomList(rooms.Values.Where(r => r.Listed).Select(r => r.Listing).Concat(remote.Select(r => r.Listing)).ToArray());
        var removed = unlisted.Where(u => u.Version > version).Select(u => u.Name).ToArray();
        var changed = rooms.Values.Where(r => r.Listed && r.ListedVersion > version).Select(r => r.Listing)
            .Concat(remote.Where(r => r.Version > version).Select(r => r.Listing)).ToArray();
        return new RoomList(changed, Full: false, removed);
    }
}
