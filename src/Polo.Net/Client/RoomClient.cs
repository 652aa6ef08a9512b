using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Client;

/// <summary>
/// One device's connection to the room service. Nothing happens on other threads: the game's frame
/// loop calls <see cref="Poll"/>, and every notification is raised inside it, except that a call
/// whose target includes the sender runs on the sender inside the send.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly IClientTransport transport;
    private readonly RoomClientOptions options;
    private readonly List<TransportEvent> events = new();
    private readonly Queue<NetMessage> inbound = new();
    private string nickname = "";
    private long connectStartedMs;
    private bool pendingRoomListReport;
    private readonly Queue<Action> deferredNotices = new();
    private bool welcomeReceived;
    private bool leaveRequested;
    private PacketHistory sentActs = new(1);
    private string helloNickname = "";

    // What a resume needs: the seat's token and the last room event received.
    private byte[]? token;
    private long lastEventSeq;
    private long lastAckedSeq;

    // The server holds what a member has not said it received, for a resume: a few dozen events
    // keep that small at one short message per few dozen received.
    private const int EventsPerAck = 32;
    private int reconnectGraceMs = 20_000;
    private long droppedAtMs;
    private long nextAttemptMs;
    private int backoffMs;
    private bool attemptInFlight;

    internal byte[]? SessionToken => token;

    public RoomClient(IClientTransport transport, RoomClientOptions? options = null)
    {
        this.transport = transport;
        this.options = options ?? new RoomClientOptions();
        serverLimits = this.options.Limits with { MaxMessageBytes = this.options.Limits.MaxServerMessageBytes, MaxRooms = ushort.MaxValue };
        log = new FoldingLog(this.options.Log, () => this.options.Clock.NowMs);
    }

    private readonly FoldingLog log;

    public ClientState State { get; private set; } = ClientState.Disconnected;

    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting or ClientState.Reconnecting);

    /// <summary>Connected and not in the middle of entering or leaving a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.Ready or ClientState.InRoom;

    public string CloudRegion => options.Region;

    /// <summary>The client's clock, in ms: the same one its timers and <see cref="HeardSince"/> read.</summary>
    public long NowMs => Now;

    /// <summary>
    /// Whether anything has come from the server at or after this moment of <see cref="NowMs"/>: proof that
    /// it was still there then. Where the line cannot tell, it always was.
    /// </summary>
    public bool HeardSince(long atMs) => IsConnected && Now - transport.QuietMs >= atMs;

    /// <summary>In a room, how long the server has been silent, in ms; 0 outside a room or where the line cannot tell.</summary>
    public int ServerQuietMs => State is ClientState.InRoom or ClientState.Leaving ? transport.QuietMs : 0;

    /// <summary>The reason of the last disconnect, for the log.</summary>
    public string LastDisconnectReason { get; private set; } = "";

    /// <summary>While false, received messages wait in order and are delivered once it is true again.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    private long Now => options.Clock.NowMs;

    // The server's lists and snapshots may be larger than what a client may send.
    private readonly NetLimits serverLimits;

    // A server that sends junk must not fill the device's log either.
    private void Log(string cause, string line) => log.Write(cause, line);

    /// <summary>What stands for a player whose name has nothing that shows.</summary>
    public const string FallbackNickname = "Rider";

    // The server refuses what a player could not see or that would break a line; an honest player is never refused.
    private string Sendable(string? wanted)
    {
        var clean = Truncate(NetText.Clean(wanted ?? ""), options.Limits.MaxNicknameLength);
        return NetText.IsBlank(clean) ? FallbackNickname : clean;
    }

    public void Connect(string nickname)
    {
        if (State != ClientState.Disconnected)
            return;
        this.nickname = Sendable(nickname);
        token = null;
        // A fresh start goes back to the server this client was made for.
        if (transport is IMovableClientTransport movable)
            movable.MoveHome();
        MovedTo = null;
        move = Move.None;
        inbound.Clear();
        welcomeReceived = false;
        State = ClientState.Connecting;
        connectStartedMs = Now;
        transport.Connect();
    }

    /// <summary>Connects again after a disconnect, or hurries a pending resume; does nothing when connected.</summary>
    public void Reconnect()
    {
        if (State == ClientState.Disconnected)
            Connect(nickname);
        else if (State == ClientState.Reconnecting)
            nextAttemptMs = Now;
    }

    /// <summary>
    /// Ends the connection. What this member has already sent (a match's last calls, say) goes
    /// out first, so a leave right after them does not take them along: the link stays up, and
    /// <see cref="IsConnected"/> true, until the server has it all or <see cref="RoomClientOptions.CloseGraceMs"/> has passed.
    /// </summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected)
            return;
        if (IsConnected && (HasUnsent || transport.SendsInFlight))
        {
            if (closeDeadlineMs < 0)
                closeDeadlineMs = Now + options.CloseGraceMs;
            FlushLatestCalls();
            return;
        }
        DisconnectNow();
    }

    /// <summary>True between <see cref="Disconnect"/> and the end of the link, while what was sent before it goes out.</summary>
    public bool IsClosing => closeDeadlineMs >= 0;

    private void DisconnectNow()
    {
        closeDeadlineMs = -1;
        transport.Disconnect();
        // Told on the next poll, like every other notification.
        GoDisconnected("disconnected by client", deferNotices: true);
    }

    private void FinishClosing()
    {
        if (closeDeadlineMs < 0)
            return;
        if (!IsConnected || Now >= closeDeadlineMs || (!HasUnsent && !transport.SendsInFlight))
            DisconnectNow();
    }

    public void Poll()
    {
        while (deferredNotices.Count > 0)
            deferredNotices.Dequeue()();
        events.Clear();
        transport.Poll(events);
        log.Tick();
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case TransportEventKind.Connected: OnTransportConnected(); break;
                case TransportEventKind.Disconnected: OnTransportDisconnected(e); break;
                case TransportEventKind.Data: Receive(e.Bytes); break;
            }
        }
        CheckTimers();
        if (pendingRoomListReport)
        {
            pendingRoomListReport = false;
            ReportRoomList();
        }
        while (IsMessageQueueRunning && inbound.Count > 0)
            Process(inbound.Dequeue());
        PumpOutbox();
        transport.Flush();
        FinishClosing();
    }

    private void OnTransportConnected()
    {
        if (move == Move.There)
            Send(new Enter(options.ProtocolVersion, nickname, moveTicket));
        else if (move == Move.Back || State == ClientState.Connecting)
        {
            helloNickname = nickname;
            Send(new Hello(options.ProtocolVersion, nickname));
        }
        else if (State == ClientState.Reconnecting && token is not null)
            Send(new Resume(options.ProtocolVersion, token, lastEventSeq));
    }

    private void CheckTimers()
    {
        if (move != Move.None && !welcomeReceived && Now - connectStartedMs > options.ConnectTimeoutMs)
        {
            OnMoveInterrupted("the server did not answer");
        }
        else if (State == ClientState.Connecting && !welcomeReceived && Now - connectStartedMs > options.ConnectTimeoutMs)
        {
            transport.Disconnect();
            GoDisconnected("connect timed out");
        }
        else if (State == ClientState.Reconnecting)
        {
            if (Now - droppedAtMs > reconnectGraceMs)
            {
                transport.Disconnect();
                GoDisconnected("could not reconnect in time");
            }
            else if (!attemptInFlight && Now >= nextAttemptMs)
            {
                attemptInFlight = true;
                transport.Connect();
            }
        }
    }

    /// <summary>Ends the connection for good; a member still in a room is told it left it first.</summary>
    private void GoDisconnected(string reason, bool deferNotices = false)
    {
        bool wasInRoom = Room is not null;
        State = ClientState.Disconnected;
        closeDeadlineMs = -1;
        ClearOutbox();
        LastDisconnectReason = reason;
        token = null;
        attemptInFlight = false;
        move = Move.None;
        inbound.Clear();
        ClearRoom();
        InLobby = false;
        leaveRequested = false;
        if (wasInRoom)
        {
            Log("left room", $"left the room: {NetText.Escape(reason)}");
            Notify(() => LeftRoom?.Invoke(), deferNotices);
        }
        Notify(() => Disconnected?.Invoke(reason), deferNotices);
    }

    private void Notify(Action notice, bool defer)
    {
        if (defer)
            deferredNotices.Enqueue(notice);
        else
            notice();
    }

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
                reconnectGraceMs = w.ReconnectGraceMs;
                break;
            case RoomJoined { Resumed: true } r:
                token = r.Token;
                OnResumed(r);
                Send(new TokenReceived());
                return;
            case RoomJoined { Spectating: true }:
                // Nothing to resume and nothing to acknowledge: a spectator that drops watches afresh.
                token = null;
                break;
            case RoomJoined r:
                if (State == ClientState.Reconnecting)
                {
                    // The server could not replay what we missed and seated us afresh.
                    Log("rejoined", "came back too late to resume; back in the room as a new member");
                    attemptInFlight = false;
                    State = ClientState.Joining;
                }
                token = r.Token;
                Send(new TokenReceived());
                lastEventSeq = 0;
                lastAckedSeq = 0;
                sentActs = new PacketHistory(options.Limits.MaxMissedEvents, options.Limits.MaxMissedEventBytes);
                break;
            case Protocol.LeftRoom:
                token = null;
                break;
        }
        if (message!.IsRoomEvent && token is not null)
        {
            lastEventSeq++;
            if (lastEventSeq - lastAckedSeq >= EventsPerAck)
            {
                lastAckedSeq = lastEventSeq;
                Send(new EventsReceived(lastEventSeq));
            }
        }
        inbound.Enqueue(message);
    }

    /// <summary>Encodes and sends; a state packet outside a network tick waits for the next one (<paramref name="holdState"/>).</summary>
    internal void Send(NetMessage message, bool holdState = false)
    {
        var packet = MessageCodec.Encode(message);
        if (packet.Length > options.Limits.MaxMessageBytes)
        {
            Log("not sent", $"{message.Kind} not sent: {packet.Length} bytes is over the limit");
            return;
        }
        if (message.IsRoomAct && token is not null)
            sentActs.Append(packet);
        // While the seat is being resumed only the resume may go out; room acts wait in the history.
        if (State == ClientState.Reconnecting && message is not Resume)
            return;
        switch (message)
        {
            case Hello or Resume:
                SendNow(packet, Delivery.ReliableOrdered);
                break;
            case Protocol.State when holdState:
                HoldState(packet);
                break;
            case Protocol.State:
                Transmit(packet, Delivery.Sequenced);
                break;
            default:
                Transmit(packet, Delivery.ReliableOrdered);
                break;
        }
    }

    private static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];

    public void Dispose() => transport.Dispose();
}
