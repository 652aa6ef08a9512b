using Polo.Net.Protocol;

namespace Polo.Net.Server;

public sealed partial class RoomServer
{
    private const string UnsafeRoomName = "room names may not hold control or format characters";

    private void OnCreateRoom(Connection c, RoomOptions requested)
    {
        // One name however it was spelt: two that read alike are one room.
        requested = requested with { Name = NetText.Canonical(requested.Name) };
        if (c.AwaitingDirectory)
            Send(c, new OperationFailed(FailedOperation.CreateRoom, "already entering a room"));
        else if (options.Directory is { } directory && c.Member is null && !NetText.IsBlank(requested.Name) && NetText.IsClean(requested.Name)
            && requested.Name.Length <= limits.MaxRoomNameLength)
            PlaceRoom(directory, c, requested);
        else
            CreateHere(c, requested);
    }

    /// <summary>Makes the room on this server; false, with the failure sent, when it cannot be.</summary>
    private bool CreateHere(Connection c, RoomOptions requested)
    {
        string? why = c.Member is not null ? "already in a room"
            : NetText.IsBlank(requested.Name) ? "a room needs a name"
            : !NetText.IsClean(requested.Name) ? UnsafeRoomName
            // Composing can lengthen a name, and every lobby would refuse the list it is in.
            : requested.Name.Length > limits.MaxRoomNameLength ? $"room names are at most {limits.MaxRoomNameLength} characters"
            : rooms.ContainsKey(requested.Name) ? $"a room named {requested.Name} already exists"
            : draining ? ClosingDown
            : rooms.Count >= limits.MaxRooms ? "the server has no room for more rooms"
            : null;
        if (why is not null)
        {
            Send(c, new OperationFailed(FailedOperation.CreateRoom, why));
            return false;
        }
        // Zero asks for as many as the server allows.
        int cap = Math.Clamp(limits.MaxMembersPerRoom, 1, byte.MaxValue);
        int max = requested.MaxMembers == 0 ? cap : Math.Min((int)requested.MaxMembers, cap);
        var room = new Room(requested, max, limits.MaxBufferedPerRoom, limits.MaxBufferedBytesPerRoom) { PingDueMs = FirstPingAtMs() };
        rooms[room.Name] = room;
        Log("room created", $"room {Shown(room.Name)}: created by {Shown(c.Nickname)} (max {room.MaxMembers} members)", c);
        Enter(c, room, created: true);
        return true;
    }

    private void OnJoinRoom(Connection c, string name)
    {
        name = NetText.Canonical(name);
        if (c.AwaitingDirectory)
            Send(c, new OperationFailed(FailedOperation.JoinRoom, "already entering a room"));
        else if (options.Directory is { } directory && c.Member is null && (!rooms.TryGetValue(name, out var here) || here.NameLost))
            LocateRoom(directory, c, name);
        else
            JoinHere(c, name);
    }

    private void JoinHere(Connection c, string name)
    {
        rooms.TryGetValue(name, out var room);
        string? why = c.Member is not null ? "already in a room"
            : !NetText.IsClean(name) ? UnsafeRoomName
            : room is null ? $"there is no room named {name}"
            : room.Closing ? $"room {name} is closing: its server is shutting down"
            : !room.IsOpen ? $"room {name} is closed"
            : room.IsFull ? $"room {name} is full"
            : !room.HasActorsLeft ? $"room {name} takes no more members"
            : null;
        if (why is not null)
        {
            Send(c, new OperationFailed(FailedOperation.JoinRoom, why));
            return;
        }
        Enter(c, room!, created: false);
    }

    private void Enter(Connection c, Room room, bool created)
    {
        var member = new Member(room.TakeActor(), c.Nickname, new PacketHistory(limits.MaxMissedEvents, limits.MaxMissedEventBytes, historyBudget))
        {
            Connection = c,
            Room = room,
        };
        room.Members.Add(member);
        if (created)
            room.HostActor = member.Actor;
        c.Member = member;
        c.InLobby = false;
        Send(c, Snapshot(room, member, created, resumed: false));
        // The scene first, then what was spawned and called in it, in the order it happened.
        if (room.SceneIndex is int scene)
            SendEvent(member, MessageCodec.Encode(new LoadScene(room.HostActor, scene)));
        foreach (var entry in room.Buffer.Entries)
            SendEvent(member, entry.Packet);
        Broadcast(room, new MemberEntered(member.Info), except: member);
        ListingChanged(room);
    }

    private void RemoveMember(Member member, string why)
    {
        if (member.Room is not { } room)
            return;
        room.Members.Remove(member);
        member.Room = null;
        seats.Forget(member);
        var c = member.Connection;
        if (c is not null)
        {
            c.Member = null;
            WatchForIdle(c);
        }
        member.History.Release();
        Log("member left", $"room {Shown(room.Name)}: {Shown(member.Nickname)} (actor {member.Actor}) {why}", c);
        ListingChanged(room, removed: room.Members.Count == 0);
        if (room.Members.Count == 0)
        {
            rooms.Remove(room.Name);
            Log("room closed", $"room {Shown(room.Name)}: closed", c);
            // Nothing is left to watch.
            foreach (var s in room.Spectators.ToList())
            {
                StopSpectating(s, "saw the room close");
                Send(s, new LeftRoom());
            }
            return;
        }
        Broadcast(room, new MemberLeft(member.Actor));
        if (!room.KeepLeaverContent)
        {
            foreach (int id in room.Buffer.RemoveContentOf(member.Actor))
            {
                room.ForgetObject(id);
                Broadcast(room, new Despawn(id));
            }
        }
        if (room.HostActor == member.Actor && room.NextHost(member) is { } next)
        {
            room.HostActor = next.Actor;
            Log("host changed", $"room {Shown(room.Name)}: {Shown(next.Nickname)} (actor {next.Actor}) is now host", c);
            Broadcast(room, new HostChanged(next.Actor));
        }
    }

    private bool RequireHost(Member member, string act)
    {
        if (member.Room!.HostActor == member.Actor)
            return true;
        Log("refused act", $"room {Shown(member.Room.Name)}: refused {act} from actor {member.Actor}, who is not host", member.Connection);
        return false;
    }

    private void OnSetTag(Member member, int tag)
    {
        member.Tag = tag;
        Broadcast(member.Room!, new MemberChanged(member.Info), except: member);
    }

    private void OnSetRoomFlags(Member member, SetRoomFlags flags)
    {
        if (!RequireHost(member, "a change of the room's flags"))
            return;
        var room = member.Room!;
        room.IsOpen = flags.IsOpen;
        room.IsVisible = flags.IsVisible;
        ListingChanged(room);
        Broadcast(room, new RoomFlags(room.IsOpen, room.IsVisible));
    }

    private void OnLoadScene(Member member, int sceneIndex)
    {
        if (!RequireHost(member, "a scene load"))
            return;
        var room = member.Room!;
        // Members hold their messages until the scene is built, so one that does not exist would hold them for good.
        if (!options.Protocol.IsKnownScene(sceneIndex))
        {
            Log("unknown scene", $"room {Shown(room.Name)}: refused a load of unknown scene {sceneIndex} from actor {member.Actor}", member.Connection);
            return;
        }
        bool starting = room.SceneIndex is null;
        room.SceneIndex = sceneIndex;
        // Lobbies show whether a room is still waiting or already playing.
        if (starting)
            ListingChanged(room);
        // The host has loaded it already.
        Broadcast(room, new LoadScene(member.Actor, sceneIndex), except: member);
    }

    private void OnSpawn(Member member, Spawn spawn)
    {
        var room = member.Room!;
        if (!NetObjectIds.BelongsTo(spawn.ObjectId, member.Actor) || room.Owners.ContainsKey(spawn.ObjectId))
        {
            Strike(member.Connection!, $"spawn with id {spawn.ObjectId} from actor {member.Actor} in room {Shown(room.Name)}");
            return;
        }
        var packet = MessageCodec.Encode(spawn with { Owner = member.Actor });
        if (!room.Buffer.AddSpawn(spawn.ObjectId, member.Actor, packet))
        {
            Log("buffer full", $"room {Shown(room.Name)}: buffer full, spawn {spawn.ObjectId} refused", member.Connection);
            return;
        }
        room.Owners[spawn.ObjectId] = member.Actor;
        if (options.Protocol.IsTransferable(spawn.Template))
            room.Transferable.Add(spawn.ObjectId);
        Broadcast(room, packet, except: member);
    }

    private void OnRequestOwnership(Member member, int objectId)
    {
        var room = member.Room!;
        if (!room.Owners.ContainsKey(objectId) && !NetObjectIds.IsSceneObject(objectId))
        {
            Log("unknown object", $"room {Shown(room.Name)}: dropped ownership request for unknown object {objectId}", member.Connection);
            return;
        }
        // Any member may take the ball before a throw; what else changes hands is the host's to take.
        if (!room.Transferable.Contains(objectId) && !room.MaySteer(member, objectId))
        {
            Log("refused act", $"room {Shown(room.Name)}: refused ownership of {objectId} to actor {member.Actor}", member.Connection);
            // The requester took it at once on its side; put it right (0: the scene's own rule, the host).
            SendEvent(member, MessageCodec.Encode(new OwnershipChanged(objectId, room.Owners.GetValueOrDefault(objectId))));
            return;
        }
        if (room.Owners.TryGetValue(objectId, out int before) && before != member.Actor)
            room.LeftHands(objectId, before, Now);
        room.Owners[objectId] = member.Actor;
        var packet = MessageCodec.Encode(new OwnershipChanged(objectId, member.Actor));
        if (!room.Buffer.AddOwnership(objectId, member.Actor, packet))
            Log("buffer full", $"room {Shown(room.Name)}: buffer full, owner of {objectId} not kept for later joiners", member.Connection);
        Broadcast(room, packet);
    }
}
