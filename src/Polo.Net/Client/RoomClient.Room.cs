using System.Numerics;
using Polo.Net.Protocol;

namespace Polo.Net.Client;

public sealed partial class RoomClient
{
    private readonly LobbyRoomList roomList = new();
    private readonly Dictionary<int, int> owners = new();
    private int spawnSequence;

    public bool InLobby { get; private set; }
    public bool InRoom => Room is not null;
    public RoomView? Room { get; private set; }

    /// <summary>This member's number in the current room; 0 outside a room.</summary>
    public int ActorNumber { get; private set; }

    public bool IsHost => Room is not null && Room.HostActor == ActorNumber;

    /// <summary>Every room the server listed last, whatever was reported.</summary>
    public IReadOnlyList<RoomListing> Rooms => roomList.Rooms;

    public string Nickname
    {
        get => nickname;
        set
        {
            nickname = Sendable(value);
            if (Room?.Find(ActorNumber) is { } me)
                Room.Upsert(me with { Nickname = nickname });
            if (IsConnected)
                Send(new SetNickname(nickname));
        }
    }

    /// <summary>The integer attached to this member in the room (the game keeps its team index here).</summary>
    public int Tag => Room?.Find(ActorNumber)?.Tag ?? 0;

    public void SetTag(int tag)
    {
        if (IsSpectating || Room?.Find(ActorNumber) is not { } me)
            return;
        Room.Upsert(me with { Tag = tag });
        Send(new SetTag(tag));
    }

    public void JoinLobby()
    {
        if (IsConnectedAndReady && !InLobby)
            Send(new JoinLobby());
    }

    /// <summary>Forgets what was reported; the next poll reports every listable room afresh.</summary>
    public void ResetRoomListReports()
    {
        roomList.ForgetReported();
        pendingRoomListReport = true;
    }

    public void CreateRoom(RoomOptions roomOptions)
    {
        if (State != ClientState.Ready)
        {
            FailLocally(FailedOperation.CreateRoom);
            return;
        }
        State = ClientState.Joining;
        pendingOperation = FailedOperation.CreateRoom;
        if (!FitsRoomName(roomOptions.Name, FailedOperation.CreateRoom))
            return;
        Send(new CreateRoom(roomOptions));
    }

    public void JoinRoom(string name) => EnterRoom(name, new JoinRoom(name));

    /// <summary>
    /// Watches a room: its scene, objects, calls and state arrive as a member's do, but this client
    /// has no actor, sends nothing for the room and holds no seat (a lost line ends the watching).
    /// Reported as a join, with <see cref="IsSpectating"/> set.
    /// </summary>
    public void Spectate(string name) => EnterRoom(name, new Spectate(name));

    // A join and a watch ask alike and fail alike.
    private void EnterRoom(string name, NetMessage request)
    {
        if (State != ClientState.Ready)
        {
            FailLocally(FailedOperation.JoinRoom);
            return;
        }
        State = ClientState.Joining;
        pendingOperation = FailedOperation.JoinRoom;
        if (!FitsRoomName(name, FailedOperation.JoinRoom))
            return;
        Send(request);
    }

    /// <summary>In the room as a spectator: nothing it could send for the room would be taken.</summary>
    public bool IsSpectating { get; private set; }

    public void LeaveRoom()
    {
        if (State == ClientState.Reconnecting && !leaveRequested)
        {
            // Goes out with the resume; staying Reconnecting until then.
            leaveRequested = true;
            Send(new LeaveRoom());
            return;
        }
        if (State != ClientState.InRoom)
            return;
        State = ClientState.Leaving;
        leaveRequested = true;
        // The last values go out before the leave, not with the room.
        FlushLatestCalls();
        Send(new LeaveRoom());
    }

    public void SetRoomOpen(bool open) => SetRoomFlags(open, Room?.IsVisible ?? true);

    public void SetRoomVisible(bool visible) => SetRoomFlags(Room?.IsOpen ?? true, visible);

    private void SetRoomFlags(bool open, bool visible)
    {
        if (!CanAct() || !IsHost)
            return;
        Room!.IsOpen = open;
        Room.IsVisible = visible;
        Send(new SetRoomFlags(open, visible));
    }

    /// <summary>Host only. The host's own load is requested at once; the others follow via the server.</summary>
    public void LoadSceneForAll(int sceneIndex)
    {
        if (!CanAct() || !IsHost)
            return;
        Send(new LoadScene(ActorNumber, sceneIndex));
        SceneLoadRequested?.Invoke(sceneIndex);
    }

    /// <summary>Sends a remote call; when the target includes this member it runs here before this returns.</summary>
    public void SendRpc(int objectId, byte op, RpcTarget target, params NetValue[] args)
    {
        SendRpc(objectId, op, target, args, runHere: true);
    }

    /// <summary>
    /// A remote call as an event: never dropped, merged or reordered. With <paramref name="runHere"/>
    /// false the caller runs the local copy itself (the game does, with the values it holds).
    /// </summary>
    /// <returns>False when the call was not sent (not in a room, or its arguments do not fit).</returns>
    public bool SendRpc(int objectId, byte op, RpcTarget target, NetValue[] args, bool runHere)
    {
        if (!MaySendCall(objectId, op, args))
            return false;
        if (!(target == RpcTarget.ToHost && IsHost))
        {
            // Latest values of the object go before the event, so a receiver never sees the event first.
            if (outbox.HasLatestCalls)
                FlushLatest(objectId);
            Send(new Rpc(ActorNumber, objectId, op, target, args));
        }
        if (runHere && RunsHere(target))
            RpcReceived?.Invoke(new RpcEvent(ActorNumber, objectId, op, target, args));
        return true;
    }

    /// <summary>Spawns a template on every member; returns the new object's id (0 when not in a room).</summary>
    public int Spawn(string template, Vector3 position, Quaternion rotation)
    {
        if (!CanAct() || spawnSequence >= NetObjectIds.SceneIdLimit - 1)
            return 0;
        if (template.Length > options.Limits.MaxTemplateLength)
        {
            Log("not sent", $"spawn not sent: a template path of {template.Length} characters is too long");
            return 0;
        }
        int id = NetObjectIds.Spawned(ActorNumber, ++spawnSequence);
        owners[id] = ActorNumber;
        Send(new Spawn(ActorNumber, id, template, position, rotation));
        return id;
    }

    /// <summary>Granted at once; the server tells everybody.</summary>
    public void RequestOwnership(int objectId)
    {
        if (!CanAct())
            return;
        int before = OwnerOf(objectId);
        owners[objectId] = ActorNumber;
        Send(new RequestOwnership(objectId));
        if (before != ActorNumber)
            OwnershipChanged?.Invoke(objectId, ActorNumber);
    }

    /// <summary>The owning actor; scene objects belong to the host unless someone took them.</summary>
    public int OwnerOf(int objectId)
    {
        if (owners.TryGetValue(objectId, out int owner))
            return owner;
        return NetObjectIds.IsSceneObject(objectId) ? Room?.HostActor ?? 0 : 0;
    }

    /// <summary>Whether this member steers the object: it owns it, or it is host and the owner has left or is away.</summary>
    public bool IsMine(int objectId)
    {
        if (Room is null)
            return false;
        int owner = OwnerOf(objectId);
        if (owner == ActorNumber)
            return true;
        return IsHost && owner != 0 && Room.Find(owner) is null or { IsInactive: true };
    }

    /// <summary>
    /// An unreliable, sequenced update of an object's state for the other members. It waits for the
    /// end of the current network tick's frame; a newer state of the same object replaces it.
    /// </summary>
    public void SendState(int objectId, ReadOnlySpan<byte> payload)
    {
        if (!CanAct() || payload.Length > options.Limits.MaxStatePayload)
            return;
        Send(new State(ActorNumber, objectId, payload.ToArray()), holdState: true);
    }

    // Reported on the next poll like a refusal from the server, so the game has one path for failures.
    private void FailLocally(FailedOperation operation)
    {
        string why = Room is not null ? "already in a room" : State == ClientState.Joining ? "already entering a room" : "not connected";
        Log("room failed", $"{(operation == FailedOperation.CreateRoom ? "creating" : "joining")} a room failed: {why}");
        deferredNotices.Enqueue(operation == FailedOperation.CreateRoom
            ? () => CreateRoomFailed?.Invoke(why)
            : () => JoinRoomFailed?.Invoke(why));
    }

    // The server would refuse these; fail here, on the next poll, with the same words.
    private bool FitsRoomName(string name, FailedOperation operation)
    {
        string? why = name.Length > options.Limits.MaxRoomNameLength ? $"room names are at most {options.Limits.MaxRoomNameLength} characters"
            : !NetText.IsClean(name) ? "room names may not hold control or format characters"
            : null;
        if (why is null)
            return true;
        inbound.Enqueue(new OperationFailed(operation, why));
        return false;
    }

    /// <summary>In a room, and arguments the server takes; otherwise said in the log.</summary>
    private bool MaySendCall(int objectId, byte op, NetValue[] args)
    {
        if (!CanAct())
            return false;
        if (FitsArgs(args))
            return true;
        Log("not sent", $"call {op} on {objectId} not sent: too many arguments, an empty one or too long a text");
        return false;
    }

    private bool FitsArgs(NetValue[] args)
    {
        if (args.Length > options.Limits.MaxArgs)
            return false;
        foreach (var arg in args)
        {
            if (arg.Kind == 0 || arg.Kind == NetValueKind.Text && arg.AsText.Length > options.Limits.MaxTextArgLength)
                return false;
        }
        return true;
    }

    // Acts made while a dropped line is being resumed are kept and sent once it is back; a member
    // on its way out (closing) sends nothing new after what it sent before leaving.
    private bool CanAct() => State is ClientState.InRoom or ClientState.Reconnecting && Room is not null && !IsSpectating && !leaveRequested && closeDeadlineMs < 0;

    private void ClearRoom()
    {
        outbox.ClearHeld();
        Room = null;
        ActorNumber = 0;
        IsSpectating = false;
        owners.Clear();
        roundTrips.Clear();
    }
}
