using Polo.Net.Protocol;

namespace Polo.Net.Server;

/// <summary>
/// What a later joiner is sent after the scene: spawns, buffered calls and ownership changes in the
/// order they happened. A newer call of the same operation on the same object, or a newer owner of
/// the same object, replaces the older entry, which keeps the buffer small for per-frame calls.
/// </summary>
internal sealed class RoomBuffer(int capacity)
{
    private readonly List<NetMessage> entries = new();

    public int Count => entries.Count;
    public IReadOnlyList<NetMessage> Entries => entries;

    public bool AddSpawn(Spawn spawn) => Append(spawn);

    public bool AddRpc(Rpc rpc)
    {
        // A loop, not RemoveAll with a lambda: this runs for every buffered call and the closure was garbage.
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (!(entries[i] is Rpc old && old.ObjectId == rpc.ObjectId && old.Op == rpc.Op))
                entries[kept++] = entries[i];
        }
        entries.RemoveRange(kept, entries.Count - kept);
        return Append(rpc);
    }

    public bool AddOwnership(OwnershipChanged change)
    {
        entries.RemoveAll(e => e is OwnershipChanged old && old.ObjectId == change.ObjectId);
        return Append(change);
    }

    /// <summary>Forgets a leaver's calls and spawned objects; returns the ids of the removed objects.</summary>
    public List<int> RemoveContentOf(int actor)
    {
        var objects = entries.OfType<Spawn>().Where(s => s.Owner == actor).Select(s => s.ObjectId).ToList();
        entries.RemoveAll(e => e is Rpc r && (r.Sender == actor || objects.Contains(r.ObjectId))
            || e is Spawn s && s.Owner == actor
            || e is OwnershipChanged o && objects.Contains(o.ObjectId));
        return objects;
    }

    private bool Append(NetMessage message)
    {
        if (entries.Count >= capacity)
            return false;
        entries.Add(message);
        return true;
    }
}
