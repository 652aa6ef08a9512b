using Polo.Net.Protocol;

namespace Polo.Net.Client;

// What arrives: taken in (a batch split, each message decoded, room events counted for a resume),
// queued, then handled in order while the message queue runs.
public sealed partial class RoomClient
{
    private readonly List<Range> batchParts = new();

    /// <summary>The server sends a poll's messages for this member in one batch; each is taken in turn.</summary>
    private void Receive(ReadOnlySpan<byte> data)
    {
        if (!MessageCodec.IsBatch(data))
        {
            ReceiveOne(data);
            return;
        }
        if (data.Length > serverLimits.MaxMessageBytes || !MessageCodec.TrySplitBatch(data, batchParts))
        {
            Log("bad packet", "dropped a malformed batch from the server");
            return;
        }
        foreach (var part in batchParts)
            ReceiveOne(data[part]);
    }

    private void ReceiveOne(ReadOnlySpan<byte> data)
    {
        if (!MessageCodec.TryDecode(data, serverLimits, out var message, out string error))
        {
            Log("bad packet", $"dropped a bad packet from the server: {error}");
            return;
        }
        switch (message)
        {
            case Welcome w:
                welcomeReceived = true;
                reconnect.GraceMs = w.ReconnectGraceMs;
                break;
            case RoomJoined { Resumed: true } r:
                seat.Token = r.Token;
                OnResumed(r);
                Send(new TokenReceived());
                return;
            case RoomJoined { Spectating: true }:
                // Nothing to resume and nothing to acknowledge: a spectator that drops watches afresh.
                seat.Token = null;
                break;
            case RoomJoined r:
                if (State == ClientState.Reconnecting)
                {
                    // The server could not replay what we missed and seated us afresh.
                    Log("rejoined", "came back too late to resume; back in the room as a new member");
                    reconnect.AttemptInFlight = false;
                    State = ClientState.Joining;
                }
                seat.TakeNew(r.Token, options.Limits);
                Send(new TokenReceived());
                break;
            case Protocol.LeftRoom:
                seat.Token = null;
                break;
        }
        if (message!.IsRoomEvent && seat.EventReceived() is { } received)
            Send(new EventsReceived(received));
        inbound.Enqueue(message);
    }

    private void Process(NetMessage message)
    {
        switch (message)
        {
            case Welcome when move == Move.Back:
                OnMovedBack();
                break;
            case Welcome:
                if (State != ClientState.Connecting)
                    return;
                State = ClientState.Ready;
                if (helloNickname != nickname)
                    Send(new SetNickname(nickname));
                Log("connected", $"connected to the room service ({CloudRegion})");
                ConnectedToMaster?.Invoke();
                break;
            case LobbyJoined:
                InLobby = true;
                if (quietLobbyJoin)
                    OnLobbyRejoined();
                else
                    JoinedLobby?.Invoke();
                break;
            case Redirect redirect: OnRedirect(redirect); break;
            case OperationFailed failed when move == Move.There: MoveBack(failed.Reason); break;
            case RoomList list:
                roomList.Apply(list);
                // A list in pages is reported once it is whole.
                if (!list.More)
                    ReportRoomList();
                break;
            case RoomJoined joined: OnRoomJoined(joined); break;
            case OperationFailed failed: OnOperationFailed(failed); break;
            case Protocol.LeftRoom:
                leaveRequested = false;
                ClearRoom();
                if (State is ClientState.InRoom or ClientState.Leaving)
                    State = ClientState.Ready;
                LeftRoom?.Invoke();
                break;
            default:
                if (Room is not null)
                    ProcessRoomEvent(Room, message);
                break;
        }
    }

    private void OnRoomJoined(RoomJoined joined)
    {
        if (move == Move.There)
            OnMovedIn();
        Room = new RoomView(joined);
        ActorNumber = joined.LocalActor;
        IsSpectating = joined.Spectating;
        owners.Clear();
        spawnSequence = 0;
        InLobby = false;
        State = ClientState.InRoom;
        if (Room.Find(ActorNumber) is { } me && me.Nickname != nickname)
        {
            // A rename crossed the join on the wire; say it again so every member ends on it.
            Room.Upsert(me with { Nickname = nickname });
            Send(new SetNickname(nickname));
        }
        if (joined.Created)
            CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
    }

    private void OnOperationFailed(OperationFailed failed)
    {
        // Only a pending join goes back to Ready; a failure arriving in another state is still
        // logged and raised but doesn't change the state.
        if (State == ClientState.Joining)
            State = ClientState.Ready;
        Log("room failed", $"{(failed.Operation == FailedOperation.CreateRoom ? "creating" : "joining")} a room failed: {NetText.Escape(failed.Reason)}");
        if (failed.Operation == FailedOperation.CreateRoom)
            CreateRoomFailed?.Invoke(failed.Reason);
        else
            JoinRoomFailed?.Invoke(failed.Reason);
    }

    private void ProcessRoomEvent(RoomView room, NetMessage message)
    {
        switch (message)
        {
            case Rpc call:
                RpcReceived?.Invoke(new RpcEvent(call.Sender, call.ObjectId, call.Op, call.Target, call.Args));
                break;
            case Spawn spawn:
                owners[spawn.ObjectId] = spawn.Owner;
                SpawnReceived?.Invoke(new SpawnEvent(spawn.ObjectId, spawn.Owner, spawn.Template, spawn.Position, spawn.Rotation));
                break;
            case Despawn gone:
                owners.Remove(gone.ObjectId);
                Despawned?.Invoke(gone.ObjectId);
                break;
            case Protocol.OwnershipChanged change:
            {
                int before = OwnerOf(change.ObjectId);
                // No owner: the object follows the scene's rule again (a scene object is the host's).
                if (change.Owner == 0)
                    owners.Remove(change.ObjectId);
                else
                    owners[change.ObjectId] = change.Owner;
                if (before != OwnerOf(change.ObjectId))
                    OwnershipChanged?.Invoke(change.ObjectId, OwnerOf(change.ObjectId));
                break;
            }
            case State state:
                StateReceived?.Invoke(new StateEvent(state.Sender, state.ObjectId, state.Payload));
                break;
            case LoadScene load:
                SceneLoadRequested?.Invoke(load.SceneIndex);
                break;
            case Protocol.MemberEntered entered:
                room.Upsert(entered.Member);
                MemberEntered?.Invoke(entered.Member);
                break;
            case Protocol.MemberLeft left:
                if (room.Remove(left.Actor) is { } leaver)
                    MemberLeft?.Invoke(leaver);
                break;
            case Protocol.MemberChanged changed:
                room.Upsert(changed.Member);
                MemberChanged?.Invoke(changed.Member);
                break;
            case Protocol.HostChanged host:
                room.HostActor = host.Actor;
                HostChanged?.Invoke(room.Find(host.Actor) ?? new MemberInfo(host.Actor, "", 0));
                break;
            case MemberPings pings:
                OnMemberPings(room, pings);
                break;
            case RoomFlags flags:
                room.IsOpen = flags.IsOpen;
                room.IsVisible = flags.IsVisible;
                RoomFlagsChanged?.Invoke();
                break;
            case Notice notice:
                Log("notice", $"the server says: {notice.Code}");
                NoticeReceived?.Invoke(notice.Code);
                break;
        }
    }

    private void ReportRoomList()
    {
        var changes = roomList.TakeChanges();
        if (changes.Count > 0)
            RoomListUpdated?.Invoke(changes);
    }
}
