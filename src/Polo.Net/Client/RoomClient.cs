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

    // What a resume needs: the seat's token and the last room event received.
    private byte[]? token;
    private long lastEventSeq;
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
    }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting or ClientState.Reconnecting);

    /// <summary>Connected and not in the middle of entering or leaving a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.Ready or ClientState.InRoom;

    public string CloudRegion => options.Region;

    /// <summary>The reason of the last disconnect, for the log.</summary>
    public string LastDisconnectReason { get; private set; } = "";

    /// <summary>While false, received messages wait in order and are delivered once it is true again.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    private long Now => options.Clock.NowMs;

    // The server's lists and snapshots may be larger than what a client may send.
    private readonly NetLimits serverLimits;

    private void Log(string line) => options.Log(line);

    public void Connect(string nickname)
    {
        if (State != ClientState.Disconnected)
            return;
        this.nickname = Truncate(nickname, options.Limits.MaxNicknameLength);
        token = null;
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

    public void Disconnect()
    {
        if (State == ClientState.Disconnected)
            return;
        transport.Disconnect();
        // Told on the next poll, like every other notification.
        GoDisconnected("disconnected by client", deferNotices: true);
    }

    public void Poll()
    {
        while (deferredNotices.Count > 0)
            deferredNotices.Dequeue()();
        events.Clear();
        transport.Poll(events);
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case TransportEventKind.Connected: OnTransportConnected(); break;
                case TransportEventKind.Disconnected: OnTransportDisconnected(e); break;
                case TransportEventKind.Data: Receive(e.Data ?? []); break;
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
        transport.Flush();
    }

    private void OnTransportConnected()
    {
        if (State == ClientState.Connecting)
        {
            helloNickname = nickname;
            Send(new Hello(MessageCodec.ProtocolVersion, nickname));
        }
        else if (State == ClientState.Reconnecting && token is not null)
            Send(new Resume(MessageCodec.ProtocolVersion, token, lastEventSeq));
    }

    private void OnTransportDisconnected(TransportEvent e)
    {
        if (State == ClientState.Disconnected)
            return;
        string reason = e.Reason;
        if (e.Data is { } farewell && MessageCodec.TryDecode(farewell, serverLimits, out var m, out _) && m is Refused refused)
        {
            // The server closed us on purpose; trying again would meet the same answer.
            Log($"room service refused the connection: {refused.Reason}");
            GoDisconnected(refused.Reason);
            return;
        }
        bool holdsSeat = token is not null && State != ClientState.Connecting;
        if (!holdsSeat)
        {
            GoDisconnected(reason);
            return;
        }
        if (State != ClientState.Reconnecting)
        {
            Log($"connection lost ({reason}), reconnecting");
            State = ClientState.Reconnecting;
            droppedAtMs = Now;
            backoffMs = options.ReconnectFirstDelayMs;
            ConnectionLost?.Invoke(reason);
        }
        else
        {
            backoffMs = Math.Min(backoffMs * 2, options.ReconnectMaxDelayMs);
        }
        attemptInFlight = false;
        nextAttemptMs = Now + backoffMs;
    }

    private void CheckTimers()
    {
        if (State == ClientState.Connecting && !welcomeReceived && Now - connectStartedMs > options.ConnectTimeoutMs)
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
        LastDisconnectReason = reason;
        token = null;
        attemptInFlight = false;
        inbound.Clear();
        ClearRoom();
        InLobby = false;
        leaveRequested = false;
        if (wasInRoom)
        {
            Log($"left the room: {reason}");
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

    private void Receive(byte[] data)
    {
        if (!MessageCodec.TryDecode(data, serverLimits, out var message, out string error))
        {
            Log($"dropped a bad packet from the server: {error}");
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
                OnResumed();
                return;
            case RoomJoined r:
                token = r.Token;
                lastEventSeq = 0;
                break;
            case Protocol.LeftRoom:
                token = null;
                break;
        }
        if (message!.IsRoomEvent && token is not null)
            lastEventSeq++;
        inbound.Enqueue(message);
    }

    private void OnResumed()
    {
        Log("connection restored, back in the room");
        attemptInFlight = false;
        State = Room is null ? ClientState.Joining : ClientState.InRoom;
        if (leaveRequested && Room is not null)
        {
            // The seat came back, so the leave never reached the server.
            State = ClientState.Leaving;
            Send(new LeaveRoom());
        }
        Resumed?.Invoke();
    }

    internal void Send(NetMessage message)
    {
        var packet = MessageCodec.Encode(message);
        if (packet.Length > options.Limits.MaxMessageBytes)
        {
            Log($"{message.Kind} not sent: {packet.Length} bytes is over the limit");
            return;
        }
        transport.Send(packet, message is State ? Delivery.Sequenced : Delivery.ReliableOrdered);
    }

    private static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];

    public void Dispose() => transport.Dispose();
}
