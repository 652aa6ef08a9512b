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
    private string helloNickname = "";
    private readonly HeldSeat seat = new();
    private readonly ReconnectSchedule reconnect;

    internal byte[]? SessionToken => seat.Token;

    public RoomClient(IClientTransport transport, RoomClientOptions? options = null)
    {
        this.transport = transport;
        this.options = options ?? new RoomClientOptions();
        serverLimits = this.options.Limits with { MaxMessageBytes = this.options.Limits.MaxServerMessageBytes, MaxRooms = ushort.MaxValue };
        log = new FoldingLog(this.options.Log, () => this.options.Clock.NowMs);
        outbox = new ClientOutbox(transport, this.options);
        reconnect = new ReconnectSchedule(this.options);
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
        seat.Token = null;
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
            reconnect.Hurry(Now);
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
        else if (State == ClientState.Reconnecting && seat.Token is { } token)
            Send(new Resume(options.ProtocolVersion, token, seat.LastEventSeq));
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
            if (reconnect.IsOver(Now))
            {
                transport.Disconnect();
                GoDisconnected("could not reconnect in time");
            }
            else if (reconnect.IsDue(Now))
            {
                reconnect.AttemptInFlight = true;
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
        outbox.Clear();
        LastDisconnectReason = reason;
        seat.Token = null;
        reconnect.AttemptInFlight = false;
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

    private static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];

    public void Dispose() => transport.Dispose();
}
