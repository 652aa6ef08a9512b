using Polo.Net.Protocol;

namespace Polo.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>A token that resumes nothing: a spectator that drops watches again from the start.</summary>
    private static readonly byte[] NoToken = new byte[MessageCodec.TokenLength];

    private void OnSpectate(Connection c, string name)
    {
        name = NetText.Canonical(name);
        // A room of another server of the cluster is watched there, as a join goes there.
        if (c.AwaitingDirectory)
            Send(c, new OperationFailed(FailedOperation.JoinRoom, "already entering a room"));
        else if (options.Directory is { } directory && c.Member is null && c.Spectating is null && NetText.IsClean(name)
            && (!rooms.TryGetValue(name, out var here) || here.NameLost))
            LocateRoom(directory, c, name, spectate: true);
        else
            SpectateHere(c, name);
    }

    private void SpectateHere(Connection c, string name)
    {
        rooms.TryGetValue(name, out var room);
        string? why = c.Member is not null || c.Spectating is not null ? "already in a room"
            : !NetText.IsClean(name) ? UnsafeRoomName
            // A hidden room is private to those given its name to join, not to the public.
            : room is null || !room.IsVisible || room.NameLost ? $"there is no room named {name} to watch"
            : room.Closing ? $"room {name} is closing: its server is shutting down"
            : room.Spectators.Count >= limits.MaxSpectatorsPerRoom ? $"room {name} has as many spectators as it takes"
            : null;
        if (why is not null)
        {
            Send(c, new OperationFailed(FailedOperation.JoinRoom, why));
            return;
        }
        room!.Spectators.Add(c);
        c.Spectating = room;
        c.InLobby = false;
        Log("spectating", $"room {Shown(room.Name)}: connection {c.Id} ({Shown(c.Nickname)}) watches", c);
        Send(c, new RoomJoined(false, false, room.Name, room.IsOpen, room.IsVisible, room.MaxMembers, room.KeepLeaverContent,
            0, room.HostActor, room.Members.Select(m => m.Info).ToArray(), NoToken, Spectating: true, Properties: room.Properties));
        // As a late joiner gets them: the scene, then what was spawned and called in it.
        if (room.SceneIndex is int scene)
            Deliver(c, MessageCodec.Encode(new LoadScene(room.HostActor, scene)));
        foreach (var entry in room.Buffer.Entries)
            Deliver(c, entry.Packet);
    }

    private void StopSpectating(Connection c, string why)
    {
        if (c.Spectating is not { } room)
            return;
        room.Spectators.Remove(c);
        c.Spectating = null;
        Log("spectating", $"room {Shown(room.Name)}: connection {c.Id} ({Shown(c.Nickname)}) {why}", c);
        WatchForIdle(c);
    }
}
