using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Polo.Net.Tests.Support;

/// <summary>
/// A loopback UDP proxy between clients and a server that plays a bad line: per direction it delays
/// datagrams (a fixed delay plus a random jitter, which also reorders them) and drops a fraction,
/// and it can cut the line altogether. Loss and jitter come from seeded randoms drawn on the
/// proxy's one thread, so a run draws the same sequence each time. Each client gets its own socket
/// towards the server, so the server sees one peer per client, as without the proxy.
/// </summary>
internal sealed class UdpProxy : IDisposable
{
    /// <summary>How one direction of the line behaves; may be changed while the proxy runs.</summary>
    public sealed class Direction(int seed)
    {
        internal Random Random { get; } = new(seed);
        private volatile int delayMs;
        private volatile int jitterMs;
        private double lossRate;

        public int DelayMs { get => delayMs; set => delayMs = value; }
        public int JitterMs { get => jitterMs; set => jitterMs = value; }
        public double LossRate { get => Volatile.Read(ref lossRate); set => Volatile.Write(ref lossRate, value); }

        internal long forwarded;
        internal long dropped;

        public long Forwarded => Interlocked.Read(ref forwarded);
        public long Dropped => Interlocked.Read(ref dropped);
    }

    private sealed class Link(IPEndPoint client, Socket back)
    {
        public IPEndPoint Client { get; } = client;
        public Socket Back { get; } = back;
    }

    private readonly Socket front;
    private readonly IPEndPoint server;
    private readonly Dictionary<EndPoint, Link> links = new();
    private readonly List<Link> linkList = new();
    private readonly PriorityQueue<(Socket From, EndPoint To, byte[] Data), (long Due, long Seq)> queue = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<byte[]> injected = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Thread pump;
    private readonly byte[] buffer = new byte[65536];
    private volatile bool stopping;
    private volatile bool cut;
    private long seq;

    public UdpProxy(int serverPort, int seed = 1)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        ToServer = new Direction(seed);
        ToClient = new Direction(seed + 1);
        pump = new Thread(Run) { IsBackground = true, Name = "udp proxy" };
        pump.Start();
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;
    public Direction ToServer { get; }
    public Direction ToClient { get; }

    /// <summary>While set, every datagram either way is dropped, those already in flight too.</summary>
    public bool IsCut { get => cut; set => cut = value; }

    /// <summary>Sends raw bytes to the server from the newest client's socket, as if that client sent them.</summary>
    public void Inject(byte[] datagram) => injected.Enqueue(datagram);

    private void Run()
    {
        var readable = new List<Socket>();
        while (!stopping)
        {
            try
            {
                readable.Clear();
                readable.Add(front);
                foreach (var link in linkList)
                    readable.Add(link.Back);
                // Wakes for the next due datagram, and at least every millisecond to notice a stop.
                Socket.Select(readable, null, null, WaitMicroseconds());
                foreach (var socket in readable)
                    Drain(socket);
                while (linkList.Count > 0 && injected.TryDequeue(out var junk))
                    linkList[^1].Back.SendTo(junk, server);
                SendDue();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (stopping)
                    return;
            }
        }
    }

    private int WaitMicroseconds()
    {
        if (!queue.TryPeek(out _, out var next))
            return 1000;
        long wait = (next.Due - clock.ElapsedTicks) * 1_000_000 / Stopwatch.Frequency;
        return (int)Math.Clamp(wait, 0, 1000);
    }

    private void Drain(Socket socket)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try
            {
                n = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                // A port that went away answers with an ICMP error; the line carries on.
                continue;
            }
            var data = buffer.AsSpan(0, n).ToArray();
            if (socket == front)
            {
                if (!links.TryGetValue(from, out var link))
                {
                    var back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    link = new Link((IPEndPoint)from, back);
                    links[from] = link;
                    linkList.Add(link);
                }
                Schedule(ToServer, link.Back, server, data);
            }
            else
            {
                var link = linkList.Find(l => l.Back == socket)!;
                Schedule(ToClient, front, link.Client, data);
            }
        }
    }

    private void Schedule(Direction direction, Socket from, EndPoint to, byte[] data)
    {
        // Both draws happen for every datagram, so a change of one setting leaves the other's sequence alone.
        double lossDraw = direction.Random.NextDouble();
        double jitterDraw = direction.Random.NextDouble();
        if (cut || lossDraw < direction.LossRate)
        {
            Interlocked.Increment(ref direction.dropped);
            return;
        }
        double delayMs = direction.DelayMs + jitterDraw * direction.JitterMs;
        long due = clock.ElapsedTicks + (long)(delayMs * Stopwatch.Frequency / 1000);
        queue.Enqueue((from, to, data), (due, seq++));
        Interlocked.Increment(ref direction.forwarded);
    }

    private void SendDue()
    {
        long now = clock.ElapsedTicks;
        while (queue.TryPeek(out var item, out var at) && at.Due <= now)
        {
            queue.Dequeue();
            if (!cut)
                item.From.SendTo(item.Data, item.To);
        }
    }

    public void Dispose()
    {
        stopping = true;
        pump.Join(2000);
        front.Dispose();
        foreach (var link in linkList)
            link.Back.Dispose();
    }
}
