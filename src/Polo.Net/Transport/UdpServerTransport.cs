using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Polo.Net.Transport;

/// <summary>
/// LiteNetLib server end. Events are raised by <see cref="Poll"/> on the caller's thread.
/// With several sockets, each is its own library instance bound to the same port (SO_REUSEPORT):
/// the kernel spreads clients over them by address, so a client always lands on the same one, and
/// each instance sends and receives on threads of its own.
/// Data is taken off the library's receive threads as it arrives (connects and disconnects still come
/// through its event queue), so a loop that sleeps in <see cref="WaitForInput"/> wakes at once; or,
/// once <see cref="HandleOnArrival"/> is called, handed over right there on the receive thread, the
/// sockets' threads side by side under the shared side of the caller's gate. What they touch here is
/// each its own peer's line; the backlog they share has a lock of its own, and the rest changes only
/// under the exclusive side.
/// </summary>
public sealed class UdpServerTransport : IArrivalTransport
{
    private sealed class Shard(NetManager manager)
    {
        public NetManager Manager { get; } = manager;

        // Set by whoever sends, taken by whoever wakes the library: sends and wakes can come from several threads.
        private int unflushed;

        public void MarkUnflushed() => Volatile.Write(ref unflushed, 1);

        public void WakeIfUnflushed()
        {
            if (Interlocked.Exchange(ref unflushed, 0) != 0)
                Manager.TriggerUpdate();
        }

        /// <summary>How long this socket's receive thread waited for the gate and held it; written by that thread (a dual-stack socket's two may now and then lose a count).</summary>
        public GateTimes times;
    }

    /// <summary>
    /// One peer, and what waits for it: the library's reliable queue has no bound of its own, so it
    /// is fed only while short, and the rest waits here, counted in bytes.
    /// </summary>
    private sealed class Line(NetPeer peer, int shard, int id)
    {
        public NetPeer Peer { get; } = peer;
        public int Shard { get; } = shard;
        public int Id { get; } = id;
        /// <summary>Pooled copies, given back once handed to the library or dropped.</summary>
        public Queue<(byte[] Data, int Length)> Outbox { get; } = new();
        public long OutboxBytes { get; set; }
        public bool Backlogged { get; set; }

        /// <summary>Its packets waiting in the inbox: while there are any, the next ones queue behind them.</summary>
        public int queued;

        // The library's queue only shrinks behind our back, so what it held when last asked plus what
        // was handed since bounds it: it is asked again only when that bound reaches the limit.
        private int libraryQueueBound;

        public bool LibraryHasRoom()
        {
            if (libraryQueueBound < LibraryQueuePackets)
                return true;
            libraryQueueBound = Peer.GetPacketsCountInReliableQueue(ReliableChannel, true);
            return libraryQueueBound < LibraryQueuePackets;
        }

        public void Handed() => libraryQueueBound++;
    }

    // A receive thread that waits longer for the gate leaves the packet to the poll: while it waits it
    // reads nothing, and its socket's buffer fills.
    private const int GateWaitMs = 1;

    // Enough queued in the library to refill its send window between two of our flushes.
    private const int LibraryQueuePackets = 128;

    // What a waiting packet costs besides its bytes (the array and its place in the queue), so a
    // flood of tiny answers is counted for the memory it takes.
    private const int PacketOverhead = 48;
    private const byte ReliableChannel = 0;

    /// <summary>
    /// Sockets a dedicated server opens by default. Each brings a receive and a send thread, and the send
    /// thread walks its share of the peers at every pass: at 1000 rooms of four on 15 cores, two sockets
    /// gave a p99 of 14-45 ms, three 4.9-5.3 ms and four 3.2-3.8 ms (load 5-9); a smaller machine gets
    /// fewer, so the threads stay below its cores.
    /// </summary>
    public static int DefaultSocketCount => Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    /// <summary>Spare packets the library keeps per peer: for a busy peer the datagram being read, one waiting for its ack, one going out, one spare.</summary>
    public const int PooledPacketsPerPeer = 4;

    private readonly Shard[] shards;
    private readonly Dictionary<NetPeer, int> ids = new();
    private readonly Dictionary<int, Line> peers = new();
    private readonly List<Line> backlog = new();
    private readonly List<Line> fresh = new();
    private readonly FragmentGuard[] guards;
    private readonly NetLimits limits;
    private long queuedBytes;
    private readonly int maxConnections;
    // Received packets in pooled buffers, taken back at the next poll: relaying allocates nothing per packet.
    private readonly ConcurrentQueue<(NetPeer Peer, byte[] Data, int Length, Line? Counted)> inbox = new();
    private readonly List<byte[]> handedOut = new();
    // Data from peers whose connect the library has not reported yet; reported right after it.
    private readonly List<(NetPeer Peer, byte[] Data, int Length)> early = new();
    private readonly AutoResetEvent arrived = new(false);
    private int waiting;
    private List<TransportEvent>? sink;
    private int nextId = 1;
    private readonly bool timeGate;
    private SharedGate? gate;
    private ArrivalHandler? onArrival;

    /// <summary>Binds at once; port 0 picks a free port, read back from <see cref="Port"/>.</summary>
    /// <param name="address">The address to listen on.</param>
    /// <param name="port">The port; 0 lets the system choose.</param>
    /// <param name="maxConnections">Peers accepted at once; more are refused.</param>
    /// <param name="disconnectTimeoutMs">Silence after which a peer counts as gone.</param>
    /// <param name="countTraffic">Keep the library's byte and packet counters.</param>
    /// <param name="nativeSockets">The library's own socket calls (Linux, Windows): cheaper per datagram under load; marked experimental by the library.</param>
    /// <param name="sockets">Sockets sharing the port. Above one the port is opened for reuse, so it
    /// is first checked to be free: another server on it would otherwise quietly take half the clients.</param>
    /// <param name="limits">Largest message a peer may send, and how much may wait to be sent to one peer and to all.</param>
    public UdpServerTransport(IPAddress address, int port, int maxConnections, int disconnectTimeoutMs = 5000, bool countTraffic = false, bool nativeSockets = false, int sockets = 1, NetLimits? limits = null)
    {
        if (sockets < 1)
            throw new ArgumentOutOfRangeException(nameof(sockets), sockets, "at least one socket");
        this.maxConnections = maxConnections;
        this.limits = limits ?? NetLimits.Default;
        timeGate = countTraffic;
        guards = new FragmentGuard[sockets];
        bool v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        bool shared = sockets > 1;
        if (shared && port != 0 && !PortIsFree(address, port))
            throw new InvalidOperationException($"cannot listen on {address}:{port}: the port is in use");
        shards = new Shard[sockets];
        for (int i = 0; i < sockets; i++)
        {
            var shard = new Shard(CreateManager(i, disconnectTimeoutMs, countTraffic, nativeSockets, shared));
            // An IPv4 server leaves the IPv6 port free, so a second Polo on the machine fails to bind as expected.
            shard.Manager.IPv6Enabled = v6;
            if (!shard.Manager.Start(v6 ? IPAddress.Any : address, v6 ? address : IPAddress.IPv6None, port))
            {
                for (int j = 0; j < i; j++)
                    shards[j].Manager.Stop();
                throw new InvalidOperationException($"cannot listen on {address}:{port}");
            }
            // The rest join the port the first one got.
            port = shard.Manager.LocalPort;
            shards[i] = shard;
        }
    }

    private NetManager CreateManager(int shard, int disconnectTimeoutMs, bool countTraffic, bool nativeSockets, bool shared)
    {
        var listener = new EventBasedNetListener();
        int maxFragments = FragmentGuard.FragmentsFor(limits.MaxMessageBytes);
        guards[shard] = new FragmentGuard(maxFragments);
        var manager = new NetManager(listener, guards[shard])
        {
            // Bounds what the library puts together even for what the guard cannot see.
            MaxFragmentsCount = (ushort)Math.Min(ushort.MaxValue, maxFragments),
            ChannelsCount = UdpChannels.Count,
            DisconnectTimeout = disconnectTimeoutMs,
            AutoRecycle = false,
            UpdateTime = 5,
            EnableStatistics = countTraffic,
            UseNativeSockets = nativeSockets,
            ReuseAddress = shared,
            UnsyncedReceiveEvent = true,
            // The library's 1000 spare packets run out at a few hundred busy peers: the rest are then
            // made anew (and their buffers grown) for every datagram in and out.
            PacketPoolSize = Math.Max(1000, PooledPacketsPerPeer * maxConnections / shards.Length),
        };
        listener.ConnectionRequestEvent += request =>
        {
            if (ConnectionCount >= maxConnections)
                request.Reject();
            else
                request.AcceptIfKey(UdpChannels.ConnectionKey);
        };
        listener.PeerConnectedEvent += peer =>
        {
            int id = nextId++;
            ids[peer] = id;
            // What the peer sent before this poll may still be on its way into the inbox, uncounted: its
            // packets queue behind it until the next poll has taken the inbox in.
            var line = new Line(peer, shard, id) { queued = 1 };
            fresh.Add(line);
            peers[id] = line;
            peer.Tag = line;
            sink?.Add(new TransportEvent(TransportEventKind.Connected, id, Address: peer.Address.ToString()));
            ReportEarly(peer, id);
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            // What the peer sent before it went is reported before it goes.
            DrainInbox();
            if (!ids.Remove(peer, out int id))
                return;
            if (peers.Remove(id, out var line))
                Discard(line);
            sink?.Add(new TransportEvent(TransportEventKind.Disconnected, id, null, UdpChannels.Describe(info),
                info.Reason == DisconnectReason.RemoteConnectionClose));
        };
        // On the shard's receive thread: one thread per shard keeps each peer's data in order.
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            // Taken once: the reader counts it as read.
            var data = reader.GetRemainingBytesSpan();
            if (Volatile.Read(ref onArrival) is { } handle && peer.Tag is Line line)
            {
                if (HandledHere(line, data, handle))
                {
                    reader.Recycle();
                    // What it caused goes out now; the wake is a system call, so it is made outside the gate.
                    WakeSenders();
                    return;
                }
                Interlocked.Increment(ref line.queued);
                Keep(peer, reader, data, line);
                return;
            }
            Keep(peer, reader, data, null);
        };
        return manager;
    }

    /// <summary>
    /// Hands the packet over on this thread when nothing of the peer's waits before it and the gate
    /// comes free soon; false leaves it to the poll, which takes the whole queue in one go. When
    /// traffic is counted, how long the gate was waited for and held goes to the stats line.
    /// </summary>
#pragma warning disable RS0030 // a measure of the gate, for the stats line; nothing is decided on it
    private bool HandledHere(Line line, ReadOnlySpan<byte> data, ArrivalHandler handle)
    {
        if (Volatile.Read(ref line.queued) != 0)
            return false;
        long start = timeGate ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        if (!gate!.TryEnterShared(GateWaitMs))
        {
            if (timeGate)
                shards[line.Shard].times.LeftToThePoll();
            return false;
        }
        long entered = timeGate ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        try
        {
            // Ids are never reused: a line still listed is the peer's current one.
            return line.queued == 0 && peers.ContainsKey(line.Id) && handle(line.Id, data);
        }
        finally
        {
            gate.ExitShared();
            if (timeGate)
                shards[line.Shard].times.Add(entered - start, System.Diagnostics.Stopwatch.GetTimestamp() - entered);
        }
    }
#pragma warning restore RS0030

    /// <summary>Packets the receive threads took the gate for, and how long they waited and held it; zero unless traffic is counted.</summary>
    public GateTimes ArrivalGate
    {
        get
        {
            var all = new GateTimes();
            foreach (var shard in shards)
                all.Merge(shard.times);
            return all;
        }
    }

    private void WakeSenders()
    {
        foreach (var shard in shards)
            shard.WakeIfUnflushed();
    }

    private void Keep(NetPeer peer, NetPacketReader reader, ReadOnlySpan<byte> data, Line? counted)
    {
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        data.CopyTo(copy);
        reader.Recycle();
        inbox.Enqueue((peer, copy, data.Length, counted));
        if (Volatile.Read(ref waiting) != 0)
            arrived.Set();
    }

    public void HandleOnArrival(SharedGate gate, ArrivalHandler handler)
    {
        // Set before the handler, so a receive thread that sees the handler sees the gate.
        this.gate = gate;
        Volatile.Write(ref onArrival, handler);
    }

    private void DrainInbox()
    {
        while (inbox.TryDequeue(out var item))
        {
            // Under the gate, as the packet is taken: no receive thread can slip one in ahead of it.
            if (item.Counted is { } line)
                Interlocked.Decrement(ref line.queued);
            if (ids.TryGetValue(item.Peer, out int id))
                HandOut(id, item.Data, item.Length);
            else if (item.Peer.ConnectionState == ConnectionState.Connected && early.Count < MaxEarly)
                early.Add((item.Peer, item.Data, item.Length));
            else
                ArrayPool<byte>.Shared.Return(item.Data);
        }
    }

    private const int MaxEarly = 4096;

    private static bool DropIfGone((NetPeer Peer, byte[] Data, int Length) item)
    {
        if (item.Peer.ConnectionState == ConnectionState.Connected)
            return false;
        ArrayPool<byte>.Shared.Return(item.Data);
        return true;
    }

    private void HandOut(int id, byte[] data, int length)
    {
        handedOut.Add(data);
        sink?.Add(new TransportEvent(TransportEventKind.Data, id, data, Length: length));
    }

    private void TakeBackBuffers()
    {
        foreach (var data in handedOut)
            ArrayPool<byte>.Shared.Return(data);
        handedOut.Clear();
    }

    private void ReportEarly(NetPeer peer, int id)
    {
        if (early.Count == 0)
            return;
        foreach (var item in early)
        {
            if (item.Peer == peer)
                HandOut(id, item.Data, item.Length);
        }
        early.RemoveAll(item => item.Peer == peer);
    }

    /// <summary>
    /// Sleeps until data arrives or the timeout passes; returns at once when some is waiting.
    /// Connects and disconnects do not wake it: they wait for the next poll.
    /// </summary>
    public void WaitForInput(int timeoutMs)
    {
        if (!inbox.IsEmpty)
            return;
        // A full fence, so a receive thread either sees the flag or its data is seen here.
        Interlocked.Exchange(ref waiting, 1);
        if (inbox.IsEmpty)
            arrived.WaitOne(timeoutMs);
        Volatile.Write(ref waiting, 0);
    }

    private static bool PortIsFree(IPAddress address, int port)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public int Port => shards[0].Manager.LocalPort;

    public int SocketCount => shards.Length;

    private int ConnectionCount
    {
        get
        {
            int count = 0;
            foreach (var shard in shards)
                count += shard.Manager.ConnectedPeersCount;
            return count;
        }
    }

    /// <summary>Datagrams and bytes on the wire, headers and acknowledgements included; zero unless counted.</summary>
    public (long PacketsIn, long BytesIn, long PacketsOut, long BytesOut) Traffic
    {
        get
        {
            long packetsIn = 0, bytesIn = 0, packetsOut = 0, bytesOut = 0;
            foreach (var shard in shards)
            {
                var s = shard.Manager.Statistics;
                packetsIn += s.PacketsReceived;
                bytesIn += s.BytesReceived;
                packetsOut += s.PacketsSent;
                bytesOut += s.BytesSent;
            }
            return (packetsIn, bytesIn, packetsOut, bytesOut);
        }
    }

    public void Poll(List<TransportEvent> events)
    {
        TakeBackBuffers();
        sink = events;
        try
        {
            DrainInbox();
            foreach (var line in fresh)
                Interlocked.Decrement(ref line.queued);
            fresh.Clear();
            ReportOversized();
            foreach (var shard in shards)
                shard.Manager.PollEvents();
            // Data of peers that went away before their connect was reported.
            if (early.Count > 0)
                early.RemoveAll(DropIfGone);
        }
        finally
        {
            sink = null;
        }
    }

    private void ReportOversized()
    {
        foreach (var guard in guards)
        {
            while (guard.Refused.TryDequeue(out var refused))
            {
                if (ids.TryGetValue(refused.Peer, out int id))
                    sink?.Add(new TransportEvent(TransportEventKind.Oversized, id, Reason: $"a message of {refused.Fragments} fragments"));
            }
        }
    }

    public bool Send(int connection, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!peers.TryGetValue(connection, out var line))
            return true;
        if (delivery == Delivery.Sequenced)
        {
            // Unreliable: the library sends it on its next pass or not at all, so nothing piles up.
            if (data.Length <= UdpChannels.MaxSequencedBytes)
                Hand(line, data, delivery);
            return true;
        }
        if (line.Outbox.Count == 0 && line.LibraryHasRoom())
        {
            Hand(line, data, delivery);
            line.Handed();
            return true;
        }
        // Only a backlogged line keeps a copy of its own.
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(copy);
        line.Outbox.Enqueue((copy, data.Length));
        line.OutboxBytes += data.Length + PacketOverhead;
        // Lines of different rooms back up side by side on the receive threads.
        lock (backlog)
        {
            queuedBytes += data.Length + PacketOverhead;
            if (!line.Backlogged)
            {
                line.Backlogged = true;
                backlog.Add(line);
            }
            // Over the total, only the queues longer than the average share are too slow.
            return line.OutboxBytes <= limits.MaxQueuedBytesPerConnection
                && (queuedBytes <= limits.MaxQueuedBytes || line.OutboxBytes * backlog.Count <= queuedBytes);
        }
    }

    /// <summary>Bytes waiting for peers beyond what the library holds, for every peer together.</summary>
    public long QueuedBytes => Interlocked.Read(ref queuedBytes);

    private void Hand(Line line, ReadOnlySpan<byte> data, Delivery delivery)
    {
        var (channel, method) = UdpChannels.Map(delivery);
        line.Peer.Send(data, channel, method);
        shards[line.Shard].MarkUnflushed();
    }

    private void FeedBacklog()
    {
        if (backlog.Count == 0)
            return;
        backlog.RemoveAll(feedLine ??= FeedLine);
    }

    // Made once: a lambda over this instance would be a new delegate at every flush with a backlog.
    private Predicate<Line>? feedLine;

    /// <summary>Hands a backlogged line what the library has room for; true when it has nothing left waiting.</summary>
    private bool FeedLine(Line line)
    {
        while (line.Outbox.Count > 0 && line.LibraryHasRoom())
        {
            var (data, length) = line.Outbox.Dequeue();
            line.OutboxBytes -= length + PacketOverhead;
            queuedBytes -= length + PacketOverhead;
            Hand(line, data.AsSpan(0, length), Delivery.ReliableOrdered);
            line.Handed();
            ArrayPool<byte>.Shared.Return(data);
        }
        line.Backlogged = line.Outbox.Count > 0;
        return !line.Backlogged;
    }

    private void Discard(Line line)
    {
        queuedBytes -= line.OutboxBytes;
        line.OutboxBytes = 0;
        while (line.Outbox.TryDequeue(out var held))
            ArrayPool<byte>.Shared.Return(held.Data);
        if (line.Backlogged)
        {
            line.Backlogged = false;
            backlog.Remove(line);
        }
    }

    // The library's own measure, from its pings: what the line costs a call both ways.
    public int RoundTripMs(int connection) => peers.TryGetValue(connection, out var line) ? line.Peer.RoundTripTime : -1;

    public void Disconnect(int connection, byte[]? farewell = null)
    {
        if (!peers.Remove(connection, out var to))
            return;
        Discard(to);
        ids.Remove(to.Peer);
        if (farewell is null)
            shards[to.Shard].Manager.DisconnectPeer(to.Peer);
        else
            shards[to.Shard].Manager.DisconnectPeer(to.Peer, farewell);
    }

    // Waking a library thread costs a context switch; with nothing sent its own timer is soon enough.
    public void Flush()
    {
        FeedBacklog();
        WakeSenders();
    }

    public void Dispose()
    {
        foreach (var shard in shards)
            shard.Manager.Stop();
        arrived.Dispose();
    }
}
