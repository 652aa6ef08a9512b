using System.Buffers.Binary;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Server;

/// <summary>
/// The lobby and its rooms: a dispatcher that takes each message to the part whose job it is. The
/// parts own their state: <see cref="ConnectionGuard"/> (connections per address, hello and idle
/// timeouts, slow readers), <see cref="SeatTable"/> (session tokens, held seats), <see cref="LobbyLists"/>
/// (the room list and what each lobby was sent), <see cref="RoomRelay"/> (calls and state, checked in
/// place and relayed), <see cref="ServerOutbound"/> (outboxes and resume histories) and <see cref="ServerLog"/>;
/// the rooms and their members are the server's own (RoomServer.Rooms.cs), with draining beside them
/// and the cluster's directory behind its link (RoomServer.Cluster.cs).
/// One gate, taken only by the entry points and held for all their work. Its exclusive side is for
/// everything that changes who is where: <see cref="Poll"/>, which the owner calls from its own loop
/// (a test steps it explicitly), <see cref="Drain"/> and the counters an operator reads; one thing at a
/// time, as if alone. Its shared side is for the relay: with <see cref="RoomServerOptions.HandleOnArrival"/>
/// on a transport that can, its receive threads hand over calls, state and acks of members in a room
/// as they arrive (OnArrival), rooms side by side, each room under its own lock. That path changes
/// no room's members and no connection's place; what it shares across rooms is thread-safe where it
/// is (the log, the history budget, the slow readers, the transport's backlog), and a close it
/// decides waits for the next poll. Anything else that arrives goes to the poll.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly IServerTransport transport;
    private readonly RoomServerOptions options;
    private readonly NetLimits limits;
    private readonly Dictionary<int, Connection> connections = new();
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly List<TransportEvent> events = new();
    private readonly ServerLog log;
    private readonly HistoryBudget historyBudget;
    private readonly ConnectionGuard guard;
    private readonly ServerOutbound outbound;
    private readonly RoomRelay relay;
    private readonly SeatTable seats = new();
    private readonly LobbyLists lobbyLists;
    // Taken by the entry points only (see above); everything below them runs holding it.
    private readonly SharedGate gate = new();
    private long allocatedOnArrival;
    // Closes decided on the shared side, done by the next holder of the exclusive one.
    private readonly List<(Connection Connection, string Reason)> closeSoon = new();

    public RoomServer(IServerTransport transport, RoomServerOptions? options = null)
    {
        this.transport = transport;
        this.options = options ?? new RoomServerOptions();
        limits = this.options.Limits;
        log = new ServerLog(this.options);
        historyBudget = new HistoryBudget(limits.MaxHistoryBytes);
        guard = new ConnectionGuard(this.options);
        outbound = new ServerOutbound(transport, guard);
        relay = new RoomRelay(this.options, log, outbound, Strike);
        lobbyLists = new LobbyLists(this.options, rooms, (c, page) => Deliver(c, page));
        if (this.options.HandleOnArrival && transport is IArrivalTransport arriving)
            arriving.HandleOnArrival(gate, OnArrival);
    }

    public int RoomCount
    {
        get
        {
            using (Exclusively())
                return rooms.Count;
        }
    }

    /// <summary>
    /// Each open connection's busiest second so far, busiest first, with the member's nickname:
    /// how close members come to the per-connection limit.
    /// </summary>
    public IReadOnlyList<(int Connection, string Nickname, int PeakPerSecond)> SendRates(int top = int.MaxValue)
    {
        using (Exclusively())
        {
            // The busiest few without sorting every connection: the stats line asks each second, at thousands of connections.
            var busiest = new List<Connection>(Math.Min(top, connections.Count));
            foreach (var c in connections.Values)
            {
                if (busiest.Count == top && c.PeakPerSecond <= busiest[^1].PeakPerSecond)
                    continue;
                int at = busiest.Count;
                while (at > 0 && busiest[at - 1].PeakPerSecond < c.PeakPerSecond)
                    at--;
                if (busiest.Count == top)
                    busiest.RemoveAt(busiest.Count - 1);
                busiest.Insert(at, c);
            }
            return [.. busiest.Select(c => (c.Id, c.Member?.Info.Nickname ?? c.Nickname, c.PeakPerSecond))];
        }
    }

    public int ConnectionCount
    {
        get
        {
            using (Exclusively())
                return connections.Count;
        }
    }

    /// <summary>Members of every room here, those away on a held seat included.</summary>
    public int MemberCount
    {
        get
        {
            using (Exclusively())
                return rooms.Values.Sum(r => r.Members.Count);
        }
    }

    public IReadOnlyList<string> RoomNames
    {
        get
        {
            using (Exclusively())
                return [.. rooms.Keys];
        }
    }

    /// <summary>Bytes the resume histories of every member hold together.</summary>
    public long HistoryBytes
    {
        get
        {
            using (Exclusively())
                return historyBudget.Used;
        }
    }

    /// <summary>Bytes the rooms keep for later joiners, all rooms together.</summary>
    public long BufferedBytes
    {
        get
        {
            using (Exclusively())
                return rooms.Values.Sum(r => r.Buffer.Bytes);
        }
    }

    private readonly struct ExclusiveHold(SharedGate gate) : IDisposable
    {
        public void Dispose() => gate.ExitExclusive();
    }

    private ExclusiveHold Exclusively()
    {
        gate.EnterExclusive();
        return new ExclusiveHold(gate);
    }

    /// <summary>Bytes made while handling packets on the transport's threads as they arrived, all threads together.</summary>
    public long AllocatedOnArrival => Interlocked.Read(ref allocatedOnArrival);

    private long Now => options.Clock.NowMs;

    private void Log(string cause, string line, Connection? from = null) => log.Write(cause, line, from);

    // Peers choose their names; a log line shows them escaped and cut.
    private static string Shown(string text) => NetText.Shown(text);

    /// <summary>Why a nickname a peer sent, in composed form, cannot be used; null when it can.</summary>
    private string? NicknameProblem(string nickname) =>
        !NetText.IsClean(nickname) ? "nicknames may not hold control or format characters"
        : NetText.IsBlank(nickname) ? "a nickname needs a character that shows"
        // Composing can lengthen a name, and every member's client would refuse the list it is in.
        : nickname.Length > limits.MaxNicknameLength ? $"nicknames are at most {limits.MaxNicknameLength} characters"
        : null;

    /// <summary>How long the polls waited for the exclusive side and held it; the pings' shared part not included.</summary>
    public GateTimes PollGate
    {
        get
        {
            using (Exclusively())
                return pollGate;
        }
    }

    private GateTimes pollGate;

    /// <summary>Takes in everything that arrived, expires held seats, sends room lists, flushes; then the pings that are due.</summary>
    public void Poll()
    {
        bool pingsDue;
        long asked = RelayTiming.Start();
        using (Exclusively())
        {
            long entered = RelayTiming.Start();
            // Before the packets that waited: a line closed on the shared side sent its later ones here.
            CloseDecided();
            events.Clear();
            transport.Poll(events);
            long takenIn = RelayTiming.Start();
            int relayed = 0;
            foreach (var e in events)
            {
                try
                {
                    if (Handle(e))
                        relayed++;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    HandlingFailed(e.Connection, ex);
                }
            }
            if (options.Directory is { } directory)
                PumpDirectory(directory);
            ExpireHeldSeats();
            DrainRooms();
            CloseSilentConnections();
            CloseIdleConnections();
            log.Tick();
            lobbyLists.SendOwed(Now);
            pingsDue = PingsDue();
            outbound.SendOutgoing();
            TimeRelays(takenIn, relayed);
            CutSlowReaders();
            transport.Flush();
            pollGate.Add(entered - asked, RelayTiming.Start() - entered);
        }
        // They go out with the next poll's flush, or on the transport's own schedule.
        if (pingsDue)
            SendPings();
    }

    // One bad message must not take the room service down with it.
    private void HandlingFailed(int connection, Exception ex)
    {
        Log("internal error", $"connection {connection}: error handling message: {NetText.Escape(ex.Message)}");
        if (connections.TryGetValue(connection, out var c))
            CloseSoon(c, "internal error");
    }

    /// <summary>
    /// On a receive thread of the transport, holding the shared side of the gate: a call, state or ack
    /// of a member in a room, taken in and handed on at once under the room's lock, as a poll would.
    /// Anything else is left to the poll (false). The transport wakes its senders once the gate is
    /// free; the next poll feeds backlogged lines, cuts slow readers and closes what was decided here.
    /// </summary>
    private bool OnArrival(int connection, ReadOnlySpan<byte> data)
    {
        // Lines that are gone get nothing, as in a poll.
        if (!connections.TryGetValue(connection, out var c) || c.Closed)
            return true;
        if (c.Member is not { Room: { } room } || c.ClosingFor is not null
            || !RelayHeader.TryRead(data, limits, out _) && !(data.Length == EventsReceived.Length && data[0] == (byte)MessageKind.EventsReceived))
            return false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long takenIn = RelayTiming.Start();
        bool relayed = false;
        lock (room.Relaying)
        {
            outbound.BeginRoom();
            try
            {
                relayed = Receive(c, data);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                HandlingFailed(connection, ex);
            }
            finally
            {
                outbound.EndRoom();
            }
        }
        TimeRelays(takenIn, relayed ? 1 : 0);
        Interlocked.Add(ref allocatedOnArrival, GC.GetAllocatedBytesForCurrentThread() - before);
        return true;
    }

    /// <summary>Closes the connection now when holding the exclusive side; otherwise the next poll does, and its packets wait for it.</summary>
    private void CloseSoon(Connection c, string reason)
    {
        if (gate.IsExclusiveHeld)
        {
            Close(c, reason);
            return;
        }
        if (c.ClosingFor is not null)
            return;
        c.ClosingFor = reason;
        lock (closeSoon)
            closeSoon.Add((c, reason));
    }

    private void CloseDecided()
    {
        lock (closeSoon)
        {
            foreach (var (c, reason) in closeSoon)
                Close(c, reason);
            closeSoon.Clear();
        }
    }

    private void TimeRelays(long takenIn, int relayed)
    {
        if (relayed > 0 && options.Metrics is { } metrics)
            metrics.Relayed(RelayTiming.SecondsSince(takenIn), relayed);
    }

    /// <summary>What the transport reported; true for a packet relayed.</summary>
    private bool Handle(TransportEvent e)
    {
        switch (e.Kind)
        {
            case TransportEventKind.Connected:
                OnConnected(e.Connection, e.Address);
                break;
            case TransportEventKind.Disconnected:
                if (connections.TryGetValue(e.Connection, out var gone))
                    Lost(gone, e.Reason, e.ClosedByPeer);
                break;
            case TransportEventKind.Oversized:
                if (connections.TryGetValue(e.Connection, out var big) && !big.Closed)
                {
                    Log("oversized", $"connection {e.Connection}: {e.Reason} (over {limits.MaxMessageBytes} bytes) refused at its first fragment; closed", big);
                    Close(big, "message too large");
                }
                break;
            case TransportEventKind.Data:
                return connections.TryGetValue(e.Connection, out var c) && !c.Closed && Receive(c, e.Bytes);
        }
        return false;
    }

    /// <summary>Takes in one message; true when it was a call or state relayed.</summary>
    private bool Receive(Connection c, ReadOnlySpan<byte> data)
    {
        if (!c.TakeMessage(Now, limits.MaxMessagesPerSecond))
        {
            // A lost state packet is what its channel promises; a lost call the sender would never know of.
            if (data.Length > 0 && data[0] == (byte)MessageKind.State)
            {
                if (log.Tells("over rate", c))
                    log.WriteAdmitted($"connection {c.Id}: over {limits.MaxMessagesPerSecond} messages a second, state packets dropped");
                return false;
            }
            Log("over rate", $"connection {c.Id}: closed, more than {limits.MaxMessagesPerSecond} messages a second", c);
            CloseSoon(c, "too many messages");
            return false;
        }
        // Calls and state, most of what arrives, are checked and relayed in place.
        if (c.Member is { Room: not null } relaying && RelayHeader.TryRead(data, limits, out var header))
            return relay.Relay(relaying, header, data);
        // Read in place too: every member sends one every few dozen events.
        if (data.Length == EventsReceived.Length && data[0] == (byte)MessageKind.EventsReceived)
        {
            if (c.Member is { } acking)
                acking.History.Forget(BinaryPrimitives.ReadInt64LittleEndian(data[1..]));
            return false;
        }
        if (!MessageCodec.TryDecode(data, limits, out var message, out string error))
        {
            // The sender counted it among its room acts; so do we, or a resume would send the wrong ones again.
            if (c.Member is { } sender && data.Length > 0 && NetMessage.IsRoomActKind((MessageKind)data[0]))
                sender.ReceivedSeq++;
            Strike(c, error);
            return false;
        }
        if (!c.HasGreeted)
        {
            switch (message)
            {
                case Hello hello: OnHello(c, hello); break;
                case Resume resume: OnResume(c, resume); break;
                case Enter enter: OnEnter(c, enter); break;
                default: Strike(c, $"{message!.Kind} before hello"); break;
            }
            return false;
        }
        Dispatch(c, message!);
        return false;
    }

    private void Dispatch(Connection c, NetMessage message)
    {
        var member = c.Member;
        if (member is not null && message.IsRoomAct)
            member.ReceivedSeq++;
        switch (message)
        {
            case JoinLobby: OnJoinLobby(c); break;
            case LeaveLobby: OnLeaveLobby(c); break;
            case CreateRoom m: OnCreateRoom(c, m.Options); break;
            case JoinRoom m: OnJoinRoom(c, m.Name); break;
            case Spectate m: OnSpectate(c, m.Name); break;
            case LeaveRoom when c.Spectating is not null: StopSpectating(c, "left"); Send(c, new LeftRoom()); break;
            case SetTag or SetRoomFlags or LoadScene or Rpc or Spawn or RequestOwnership or State when c.Spectating is not null:
                Log("spectator act", $"connection {c.Id}: {message.Kind} from a spectator of room {Shown(c.Spectating.Name)} refused", c);
                break;
            case SetNickname m: OnSetNickname(c, m.Nickname); break;
            case TokenReceived when member is not null: seats.Confirmed(member); break;
            case TokenReceived: break;
            case LeaveRoom when member is not null: RemoveMember(member, "left"); Send(c, new LeftRoom()); break;
            case SetTag m when member is not null: OnSetTag(member, m.Tag); break;
            case SetRoomFlags m when member is not null: OnSetRoomFlags(member, m); break;
            case LoadScene m when member is not null: OnLoadScene(member, m.SceneIndex); break;
            case Spawn m when member is not null: OnSpawn(member, m); break;
            case RequestOwnership m when member is not null: OnRequestOwnership(member, m.ObjectId); break;
            case LeaveRoom or SetTag or SetRoomFlags or LoadScene or Rpc or Spawn or RequestOwnership or State:
                // Can race with a leave; not worth a strike.
                Log("outside a room", $"connection {c.Id}: {message.Kind} outside a room dropped", c);
                break;
            default:
                Strike(c, $"unexpected {message.Kind}");
                break;
        }
    }

    private void Strike(Connection c, string why)
    {
        c.BadPackets++;
        Log("bad packet", $"connection {c.Id}: dropped bad packet: {why}", c);
        if (c.BadPackets >= limits.MaxBadPackets)
        {
            Log("bad packets", $"connection {c.Id}: closed after {c.BadPackets} bad packets", c);
            CloseSoon(c, "too many malformed packets");
        }
    }

    private void Close(Connection c, string reason)
    {
        if (c.Closed)
            return;
        // What it was told before the refusal goes first.
        outbound.SendOutbox(c);
        transport.Disconnect(c.Id, MessageCodec.Encode(new Refused(reason)));
        Lost(c, reason, deliberate: true);
    }

    /// <summary>The connection is gone, however it went: nothing more goes to it, and its seat is dealt with.</summary>
    private void Lost(Connection c, string reason, bool deliberate)
    {
        c.Closed = true;
        if (connections.Remove(c.Id))
            guard.Forget(c);
        OnConnectionLost(c, reason, deliberate);
    }

    private void Send(Connection c, NetMessage message)
    {
        if (message is OperationFailed failed)
            log.CountRefusal(failed.Operation == FailedOperation.CreateRoom ? "create refused" : "join refused");
        Deliver(c, MessageCodec.Encode(message));
    }

    private void Broadcast(Room room, NetMessage message, Member? except = null) =>
        outbound.Broadcast(room, MessageCodec.Encode(message), except);

    private void Broadcast(Room room, ReadOnlySpan<byte> packet, Member? except = null) => outbound.Broadcast(room, packet, except);

    private void SendEvent(Member m, ReadOnlySpan<byte> packet) => outbound.SendEvent(m, packet);

    private void Deliver(Connection c, ReadOnlySpan<byte> packet) => outbound.Deliver(c, packet);

    /// <summary>The resume histories' bytes as their shared budget counts them, and as the members' histories hold them: equal unless a count was lost.</summary>
    internal (long Counted, long Held) HistoryAccount()
    {
        using (Exclusively())
            return (historyBudget.Used, rooms.Values.Sum(r => r.Members.Sum(m => (long)m.History.AllocatedBytes)));
    }

    /// <summary>The server's own view of a room, for tests that compare it with each member's view.</summary>
    internal (int Host, MemberInfo[] Members, Dictionary<int, int> Owners, bool IsOpen)? Truth(string room)
    {
        using (Exclusively())
        {
            return rooms.TryGetValue(room, out var r)
                ? (r.HostActor, r.Members.Select(m => m.Info).ToArray(), new Dictionary<int, int>(r.Owners), r.IsOpen)
                : null;
        }
    }

    public void Dispose() => transport.Dispose();
}
