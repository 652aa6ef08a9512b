using Polo.Net.Protocol;

namespace Polo.Net.Server;

/// <summary>
/// What a later joiner is sent after the scene: spawns, buffered calls and ownership changes in the
/// order they happened, kept as the packets sent. A newer call of the same operation on the same
/// object, or a newer owner of the same object, replaces the older entry, which keeps the buffer
/// small for per-frame calls. Bounded in entries and in bytes.
/// </summary>
internal sealed class RoomBuffer(int capacity, int maxBytes)
{
    /// <summary>One kept packet and what replacing or forgetting it is decided by.</summary>
    public readonly record struct Entry(MessageKind Kind, int ObjectId, byte Op, int Actor, byte[] Packet);

    private readonly List<Entry> entries = new();
    private long bytes;

    public int Count => entries.Count;
    public long Bytes => bytes;
    public IReadOnlyList<Entry> Entries => entries;

    public bool AddSpawn(int objectId, int owner, byte[] packet) =>
        Append(new Entry(MessageKind.Spawn, objectId, 0, owner, packet));

    /// <summary>
    /// Keeps a copy of the call; the one it replaces lends its array when the size matches, as a
    /// per-frame call's does, so a buffered call every frame allocates nothing.
    /// </summary>
    public bool AddRpc(int objectId, byte op, int sender, ReadOnlySpan<byte> packet)
    {
        var spare = RemoveWhere(MessageKind.Rpc, objectId, op, packet.Length);
        var kept = spare ?? new byte[packet.Length];
        packet.CopyTo(kept);
        return Append(new Entry(MessageKind.Rpc, objectId, op, sender, kept));
    }

    public bool AddOwnership(int objectId, int owner, byte[] packet)
    {
        RemoveWhere(MessageKind.OwnershipChanged, objectId, 0, -1);
        return Append(new Entry(MessageKind.OwnershipChanged, objectId, 0, owner, packet));
    }

    /// <summary>Forgets a leaver's calls and spawned objects; returns the ids of the removed objects.</summary>
    public List<int> RemoveContentOf(int actor)
    {
        var objects = entries.Where(e => e.Kind == MessageKind.Spawn && e.Actor == actor).Select(e => e.ObjectId).ToList();
        entries.RemoveAll(e => e.Kind == MessageKind.Rpc && (e.Actor == actor || objects.Contains(e.ObjectId))
            || e.Kind == MessageKind.Spawn && e.Actor == actor
            || e.Kind == MessageKind.OwnershipChanged && objects.Contains(e.ObjectId));
        bytes = entries.Sum(e => (long)e.Packet.Length);
        return objects;
    }

    // A loop, not RemoveAll with a lambda: this runs for every buffered call and the closure was garbage.
    private byte[]? RemoveWhere(MessageKind kind, int objectId, byte op, int spareLength)
    {
        byte[]? spare = null;
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Kind == kind && e.ObjectId == objectId && e.Op == op)
            {
                bytes -= e.Packet.Length;
                if (e.Packet.Length == spareLength)
                    spare = e.Packet;
            }
            else
            {
                entries[kept++] = e;
            }
        }
        entries.RemoveRange(kept, entries.Count - kept);
        return spare;
    }

    private bool Append(Entry entry)
    {
        if (entries.Count >= capacity || bytes + entry.Packet.Length > maxBytes)
            return false;
        entries.Add(entry);
        bytes += entry.Packet.Length;
        return true;
    }
}
