using Polo.Net.Protocol;

namespace Polo.Net.Server;

// The lobby's part of a message or a room change; the list itself is LobbyLists'.
public sealed partial class RoomServer
{
    private void OnJoinLobby(Connection c)
    {
        if (lobbyLists.Join(c))
            Send(c, new LobbyJoined());
    }

    private void OnLeaveLobby(Connection c)
    {
        c.InLobby = false;
        WatchForIdle(c);
    }

    /// <summary>The room's line in the list changed, or it entered or left the list.</summary>
    private void ListingChanged(Room room, bool removed = false)
    {
        // The cluster holds hidden rooms' names too, so it hears of every change.
        if (options.Directory is { } directory)
        {
            if (removed)
                directory.RoomClosed(room.Name);
            else
                directory.RoomChanged(room.Listing);
        }
        lobbyLists.Changed(room, removed);
    }
}
