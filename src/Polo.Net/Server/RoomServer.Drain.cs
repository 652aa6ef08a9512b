namespace Polo.Net.Server;

// Draining before a shutdown: no new rooms or joins here, rooms in a match play on to its end, and
// members of rooms still waiting are told to make their room again elsewhere. A room is in a match
// once its host has loaded a scene through it; until then it is waiting.
public sealed partial class RoomServer
{
    internal const string ClosingDown = "this server is shutting down; make your room again on another server";

    private const string DrainOver = "this server is shutting down";

    private bool draining;
    // Rooms let go at this poll; no lambda, so a poll that is not draining makes nothing.
    private readonly List<Room> letGo = new();
    private long drainUntilMs;

    /// <summary>Whether <see cref="Drain"/> was called.</summary>
    public bool IsDraining
    {
        get
        {
            using (Exclusively())
                return draining;
        }
    }

    /// <summary>Draining and done: every room has ended, or the time given is up and every member was let go; the lobby was told.</summary>
    public bool IsDrained
    {
        get
        {
            using (Exclusively())
                return draining && rooms.Count == 0 && connections.Count == 0;
        }
    }

    /// <summary>
    /// Starts draining: rooms close to newcomers and the lists show them as not open; in a cluster
    /// this server says it is full, so new rooms go elsewhere. Rooms in a match get
    /// <paramref name="withinMs"/> to end; after that their members are let go too.
    /// </summary>
    public void Drain(int withinMs)
    {
        using (Exclusively())
        {
            if (draining)
                return;
            draining = true;
            drainUntilMs = Now + Math.Max(0, withinMs);
            foreach (var room in rooms.Values)
            {
                room.Closing = true;
                ListingChanged(room);
            }
            options.Directory?.BeatSoon();
            int playing = rooms.Values.Count(r => r.SceneIndex is not null);
            Log("draining", $"draining: {playing} room(s) in a match get {withinMs / 1000} s to end, {rooms.Count - playing} waiting room(s) are told to go elsewhere");
        }
    }

    // At each poll while draining: a room that is waiting, or whose match has run out of time, lets its
    // members go; once no room is left, so do the lobby's connections, told why rather than cut.
    private void DrainRooms()
    {
        if (!draining)
            return;
        if (rooms.Count == 0)
        {
            foreach (var c in connections.Values.ToList())
                Close(c, DrainOver);
            return;
        }
        bool late = Now >= drainUntilMs;
        letGo.Clear();
        foreach (var room in rooms.Values)
        {
            if (late || room.SceneIndex is null)
                letGo.Add(room);
        }
        foreach (var room in letGo)
        {
            foreach (var member in room.Members.ToList())
            {
                if (member.Connection is { } c)
                    Close(c, late ? DrainOver : ClosingDown);
                else
                    RemoveMember(member, "let go: the server is shutting down");
            }
        }
    }
}
