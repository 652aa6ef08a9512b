using Polo.Net.Protocol;

namespace Polo.Net.Client;

/// <summary>
/// Turns the server's room lists into reports of rooms entering or leaving what the lobby knows.
/// The lobby toggles a room on each report, so a room is reported when it becomes listable (open
/// and visible) and when it stops being so, and never for a change of its member count.
/// </summary>
public sealed class RoomListTracker
{
    private readonly Dictionary<string, RoomListing> reported = new(StringComparer.Ordinal);

    public IReadOnlyCollection<RoomListing> Reported => reported.Values;

    /// <summary>A lobby that registers anew knows no rooms yet.</summary>
    public void Reset() => reported.Clear();

    public List<RoomListChange> Update(IReadOnlyList<RoomListing> current)
    {
        var changes = new List<RoomListChange>();
        var byName = new Dictionary<string, RoomListing>(StringComparer.Ordinal);
        foreach (var room in current)
            byName.TryAdd(room.Name, room);

        foreach (var known in reported.Values.ToList())
        {
            if (!byName.TryGetValue(known.Name, out var now))
                changes.Add(new RoomListChange(known, Removed: true));
            else if (!now.IsListable)
                changes.Add(new RoomListChange(now, Removed: false));
            else
                continue;
            reported.Remove(known.Name);
        }
        foreach (var room in byName.Values)
        {
            if (room.IsListable && reported.TryAdd(room.Name, room))
                changes.Add(new RoomListChange(room, Removed: false));
        }
        return changes;
    }
}
