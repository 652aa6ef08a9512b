using Polo.Net.Protocol;

namespace Polo.Net.Client;

/// <summary>The lobby's copy of the server's room list, kept from its full lists and changes, and what of it was reported.</summary>
internal sealed class LobbyRoomList
{
    private readonly RoomListTracker tracker = new();
    private readonly List<RoomListing> latest = new();

    /// <summary>Every room the server listed last, whatever was reported.</summary>
    public IReadOnlyList<RoomListing> Rooms => latest;

    public void Apply(RoomList list)
    {
        if (list.Full)
        {
            latest.Clear();
            latest.AddRange(list.Rooms);
            return;
        }
        foreach (var name in list.Removed)
            latest.RemoveAll(r => r.Name == name);
        foreach (var room in list.Rooms)
        {
            int i = latest.FindIndex(r => r.Name == room.Name);
            if (i < 0)
                latest.Add(room);
            else
                latest[i] = room;
        }
    }

    /// <summary>Rooms that entered or left what was reported since the last time.</summary>
    public List<RoomListChange> TakeChanges() => tracker.Update(latest);

    /// <summary>Forgets what was reported: the next report has every listable room.</summary>
    public void ForgetReported() => tracker.Reset();
}
