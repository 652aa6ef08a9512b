using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Polo.Net.Transport;

/// <summary>LiteNetLib client end; can connect again after a drop, and move to another server of the cluster.</summary>
public sealed class UdpClientTransport : IMovableClientTransport
{
    // The library keeps its socket to itself; a process driving many manual-mode clients needs it to
    // wait on all of them at once instead of asking each in turn.
    private sealed class Manager(INetEventListener listener) : NetManager(listener)
    {
        public Socket? Socket => _udpSocketv4;
    }

    [ThreadStatic]
    private static List<Socket>? selectList;

    /// <summary>How often the line is pinged, so that something comes back from a live server at least this often.</summary>
    public const int QuietPingMs = 250;

    /// <summary>
    /// A lost reliable datagram is sent again this many round trips (the library's mean since the
    /// connection began) after it went, instead of the library's 2.1: on a 160 ms line a lost hit
    /// or ownership request, and every call queued behind it, came about 380 ms late. Half a round
    /// trip over the mean is room enough for the line's own jitter; a resend too early only sends
    /// a copy the server drops.
    /// </summary>
    public const float ResendRoundTrips = 1.5f;

    private readonly Manager manager;
    private readonly string homeHost;
    private readonly int homePort;
    private string host;
    private int port;
    private NetPeer? peer;
    private List<TransportEvent>? sink;
    private bool unflushed;

    private readonly bool manual;
#pragma warning disable RS0030 // the library's timers take the time since its last update to a fraction of a millisecond
    private readonly System.Diagnostics.Stopwatch sinceUpdate = new();
#pragma warning restore RS0030

    /// <param name="host">The server's host name or address.</param>
    /// <param name="port">The server's port.</param>
    /// <param name="disconnectTimeoutMs">Silence after which the line counts as lost.</param>
    /// <param name="manualUpdates">
    /// No library threads: receiving and sending happen inside <see cref="Poll"/> and <see cref="Flush"/>,
    /// so the line lives only while it is polled. For a process that drives many clients from a few threads.
    /// </param>
    /// <param name="localAddress">Where the client's socket is bound; any address by default. A load or attack driver
    /// on one machine gives its clients loopback addresses of their own, as clients of many machines would have.</param>
    public UdpClientTransport(string host, int port, int disconnectTimeoutMs = 5000, bool manualUpdates = false, IPAddress? localAddress = null)
    {
        manual = manualUpdates;
        homeHost = this.host = host;
        homePort = this.port = port;
        var listener = new EventBasedNetListener();
        manager = new Manager(listener)
        {
            ChannelsCount = UdpChannels.Count,
            DisconnectTimeout = disconnectTimeoutMs,
            AutoRecycle = false,
            UpdateTime = 5,
            // Pongs every quarter second: a quiet line is noticed long before the disconnect timeout.
            PingInterval = QuietPingMs,
            // A server's lists and snapshots are the largest messages; nothing bigger is put together.
            MaxFragmentsCount = (ushort)FragmentGuard.FragmentsFor(NetLimits.Default.MaxServerMessageBytes),
        };
        listener.PeerConnectedEvent += p =>
        {
            if (p == peer)
                sink?.Add(new TransportEvent(TransportEventKind.Connected, 0));
        };
        listener.PeerDisconnectedEvent += (p, info) =>
        {
            if (p != peer)
                return;
            peer = null;
            sink?.Add(new TransportEvent(TransportEventKind.Disconnected, 0, UdpChannels.Farewell(info), UdpChannels.Describe(info),
                info.Reason == DisconnectReason.RemoteConnectionClose));
        };
        listener.NetworkReceiveEvent += (p, reader, channel, method) =>
        {
            var data = reader.GetRemainingBytes();
            reader.Recycle();
            if (p == peer)
                sink?.Add(new TransportEvent(TransportEventKind.Data, 0, data));
        };
        // A client bound to an IPv4 address of its own has no IPv6 side.
        manager.IPv6Enabled = localAddress is null;
        var v4 = localAddress ?? IPAddress.Any;
        var v6 = localAddress is null ? IPAddress.IPv6Any : IPAddress.IPv6None;
        if (manual)
        {
            manager.StartInManualMode(v4, v6, 0);
#pragma warning disable RS0030 // as above
            sinceUpdate.Start();
#pragma warning restore RS0030
        }
        else
        {
            manager.Start(v4, v6, 0);
        }
    }

    public void Connect()
    {
        if (peer is not null)
            return;
        peer = manager.Connect(host, port, UdpChannels.ConnectionKey);
        peer.ResendRttMultiplier = ResendRoundTrips;
    }

    /// <summary>The socket stays: a driver waiting on it keeps waiting on the right one.</summary>
    public void MoveTo(string host, int port)
    {
        this.host = host;
        this.port = port;
    }

    public void MoveHome() => MoveTo(homeHost, homePort);

    public void Poll(List<TransportEvent> events)
    {
        // Read the socket first, so what arrived since the last poll is reported now, not a poll later.
        if (manual)
            ManualUpdate();
        sink = events;
        try
        {
            manager.PollEvents();
        }
        finally
        {
            sink = null;
        }
    }

    /// <summary>
    /// Manual mode: runs the library's timers (acknowledgements, keep-alives, resends) without reading
    /// the socket, for a client whose input is read when <see cref="WaitForInput"/> reports it.
    /// </summary>
    public void Update()
    {
        if (manual)
            ManualUpdate();
    }

    private void ManualUpdate()
    {
#pragma warning disable RS0030 // as above
        manager.ManualUpdate((float)sinceUpdate.Elapsed.TotalMilliseconds);
        sinceUpdate.Restart();
#pragma warning restore RS0030
    }

    /// <summary>
    /// Waits until one of these manual-mode transports has a datagram waiting, or the timeout passes,
    /// then leaves those with input in <paramref name="ready"/>, in the order given. One system call for
    /// the lot, where polling each would cost one per transport.
    /// </summary>
    public static void WaitForInput(IReadOnlyList<UdpClientTransport> transports, List<UdpClientTransport> ready, int timeoutMicroseconds)
    {
        ready.Clear();
        var sockets = selectList ??= new List<Socket>();
        sockets.Clear();
        foreach (var t in transports)
        {
            if (t.manager.Socket is { } socket)
                sockets.Add(socket);
        }
        if (sockets.Count == 0)
        {
#pragma warning disable RS0030 // the caller asked to wait: with no socket open there is nothing to wait on but time
            Thread.Sleep(Math.Max(1, timeoutMicroseconds / 1000));
#pragma warning restore RS0030
            return;
        }
        try
        {
            Socket.Select(sockets, null, null, timeoutMicroseconds);
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        // Select keeps the ready sockets in their order, so one walk pairs them up.
        int next = 0;
        foreach (var t in transports)
        {
            if (next == sockets.Count)
                break;
            if (ReferenceEquals(t.manager.Socket, sockets[next]))
            {
                ready.Add(t);
                next++;
            }
        }
    }

    /// <summary>
    /// The line's IPv4 socket, for a driver of many manual-mode lines that waits on them with a readiness
    /// set of its own; reading stays with <see cref="Poll"/>.
    /// </summary>
    public Socket? InputSocket => manager.Socket;

    /// <summary>
    /// Manual mode: the most datagrams one <see cref="Poll"/> reads (0, the default: all that wait). A
    /// driver that asks the kernel when each read datagram arrived reads them one at a time.
    /// </summary>
    public int DatagramsPerPoll
    {
        get => manager.MaxPacketPerManualReceive;
        set => manager.MaxPacketPerManualReceive = Math.Max(0, value);
    }

    public void Send(byte[] data, Delivery delivery)
    {
        if (peer is null || peer.ConnectionState != ConnectionState.Connected)
            return;
        if (delivery == Delivery.Sequenced && data.Length > UdpChannels.MaxSequencedBytes)
            return;
        var (channel, method) = UdpChannels.Map(delivery);
        peer.Send(data, channel, method);
        unflushed = true;
    }

    public void Disconnect()
    {
        var p = peer;
        peer = null;
        if (p is not null)
            manager.DisconnectPeer(p);
    }

    // Waking the library's thread costs a context switch; with nothing sent its own timer is soon enough.
    public void Flush()
    {
        if (!unflushed)
            return;
        unflushed = false;
        if (manual)
            ManualUpdate();
        else
            manager.TriggerUpdate();
    }

    // What the library still holds to send; a message once on the wire is left to its resends.
    public bool SendsInFlight =>
        peer is { } p && p.GetPacketsCountInReliableQueue(UdpChannels.Map(Delivery.ReliableOrdered).Channel, ordered: true) > 0;

    /// <summary>The UDP library's own measure, from its pings.</summary>
    public int RoundTripMs => peer?.RoundTripTime ?? 0;

    /// <summary>The library's estimate from its pings; the local clock until the first answer.</summary>
#pragma warning disable RS0030 // the library measures the server's clock against the machine's wall clock
    public long? ServerClockMs => (DateTime.UtcNow.Ticks + (peer?.RemoteTimeDelta ?? 0)) / TimeSpan.TicksPerMillisecond;
#pragma warning restore RS0030

    public int QuietMs => peer is { } p ? (int)Math.Min(p.TimeSinceLastPacket, int.MaxValue) : 0;

    public void Dispose() => manager.Stop();
}
