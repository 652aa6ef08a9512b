using Polo.Net.Cluster;
using Polo.Net.Protocol;

namespace Polo.Net.Server;

// One server of a cluster: rooms are placed on the least-loaded server, found wherever they are,
// and entered with the ticket another server handed out. Directory answers come back inside Poll.
public sealed partial class RoomServer
{
    private readonly List<ListedRoom> remoteChanges = new();

    /// <summary>
    /// The larger of the shares of connections and rooms in use, per mille: what placement compares.
    /// A draining server says it is full, so no new room is sent to it.
    /// </summary>
    private int LoadPermille => draining ? 1000 : Math.Max(
        (int)Math.Min(1000L, connections.Count * 1000L / Math.Max(1, limits.MaxConnections)),
        (int)Math.Min(1000L, rooms.Count * 1000L / Math.Max(1, limits.MaxRooms)));

    private readonly List<string> namesLost = new();

    private void PumpDirectory(RoomDirectory directory)
    {
        remoteChanges.Clear();
        namesLost.Clear();
        directory.Pump(LoadPermille, remoteChanges, namesLost);
        if (remoteChanges.Count > 0)
            lobbyLists.RemoteChanged(remoteChanges);
        foreach (var name in namesLost)
        {
            if (rooms.TryGetValue(name, out var room))
                LoseName(room);
        }
    }

    internal const string NameTaken = "another room took this room's name while its server was cut off; make your room again";

    /// <summary>
    /// Another server holds the name now: the room leaves every list and takes nobody new. A room
    /// still waiting lets its members go, told why; a match plays on to its end, and its members are
    /// told it is no longer listed.
    /// </summary>
    private void LoseName(Room room)
    {
        room.NameLost = true;
        ListingChanged(room);
        if (room.SceneIndex is not null)
        {
            Broadcast(room, new Notice(ServerNotice.NameTaken));
            return;
        }
        foreach (var member in room.Members.ToList())
        {
            if (member.Connection is { } c)
                Close(c, NameTaken);
            else
                RemoveMember(member, "let go: the room's name was taken");
        }
    }

    private void PlaceRoom(RoomDirectory directory, Connection c, RoomOptions requested)
    {
        var held = c.TicketsHeldUntilMs;
        while (held.Count > 0 && held.Peek() <= Now)
            held.Dequeue();
        if (held.Count >= limits.MaxTicketsPerConnection)
        {
            Log("tickets held", $"connection {c.Id}: create refused, {held.Count} rooms it asked for elsewhere not made yet", c);
            Send(c, new OperationFailed(FailedOperation.CreateRoom, "too many rooms asked for and not made yet; try again in a moment"));
            return;
        }
        c.AwaitingDirectory = true;
        directory.Place(requested, placement =>
        {
            c.AwaitingDirectory = false;
            bool here = placement.Kind == PlacementKind.Here;
            if (c.Closed || c.Member is not null)
            {
                if (here)
                    directory.Release(requested.Name);
                return;
            }
            if (here)
            {
                if (!CreateHere(c, requested))
                    directory.Release(requested.Name);
            }
            else if (placement.Kind == PlacementKind.Elsewhere)
            {
                held.Enqueue(Now + directory.TicketLifetimeMs);
                Log("room placed", $"room {Shown(requested.Name)}: placed on {Shown(placement.Address)} for {Shown(c.Nickname)}", c);
                Send(c, new Redirect(placement.Address, placement.Ticket!));
            }
            else
            {
                Send(c, new OperationFailed(FailedOperation.CreateRoom, placement.Reason));
            }
        });
    }

    private void LocateRoom(RoomDirectory directory, Connection c, string name, bool spectate = false)
    {
        c.AwaitingDirectory = true;
        directory.Locate(name, placement =>
        {
            c.AwaitingDirectory = false;
            if (c.Closed || c.Member is not null || c.Spectating is not null)
                return;
            // The room may have come here meanwhile, by a ticket.
            if (rooms.TryGetValue(name, out var here) && !here.NameLost)
            {
                if (spectate)
                    SpectateHere(c, name);
                else
                    JoinHere(c, name);
            }
            else if (placement.Kind == PlacementKind.Elsewhere)
                Send(c, new Redirect(placement.Address, placement.Ticket!));
            else
                Send(c, new OperationFailed(FailedOperation.JoinRoom, placement.Reason));
        }, spectate);
    }

    /// <summary>A greeting with a ticket from another server: the room it names is made or joined here.</summary>
    private void OnEnter(Connection c, Enter enter)
    {
        if (!CheckVersion(c, enter.Version))
            return;
        if (options.Directory is not { } directory)
        {
            Log("ticket refused", $"connection {c.Id}: refused a ticket; this server is not part of a cluster", c);
            Close(c, "this server is not part of a cluster");
            return;
        }
        if (c.AwaitingDirectory)
            return;
        // Checked before the line is marked as waiting, or a refused greeting would leave it waiting for good.
        string nickname = NetText.Canonical(enter.Nickname);
        if (NicknameProblem(nickname) is { } why)
        {
            Strike(c, $"nickname \"{Shown(nickname)}\": {why}");
            return;
        }
        c.AwaitingDirectory = true;
        c.Nickname = nickname;
        directory.Redeem(enter.Ticket, intent =>
        {
            c.AwaitingDirectory = false;
            if (c.Closed)
            {
                if (intent?.Create is { } unused)
                    directory.Release(unused.Name);
                return;
            }
            if (intent is null)
            {
                Log("ticket refused", $"connection {c.Id}: refused an unknown, used or expired ticket", c);
                Close(c, "the ticket is unknown, used or expired");
                return;
            }
            c.HasGreeted = true;
            Send(c, new Welcome(MessageCodec.ProtocolVersion, options.ReconnectGraceMs));
            if (intent.Create is { } create && draining)
            {
                // Sent here before the others heard this server is draining: placed again, elsewhere.
                directory.Release(create.Name);
                PlaceRoom(directory, c, create);
            }
            else if (intent.Create is { } createHere)
            {
                if (!CreateHere(c, createHere))
                    directory.Release(createHere.Name);
            }
            else if (intent.Spectate)
            {
                SpectateHere(c, intent.RoomName);
            }
            else
            {
                JoinHere(c, intent.RoomName);
            }
        });
    }
}
