using System.Globalization;
using System.Net;
using LiteNetLib;

namespace Polo.Bench;

/// <summary>
/// The floor for the rooms load: LiteNetLib with the room server's socket settings, forwarding each
/// packet to the other members of its group and doing nothing else. A peer's first packet names its
/// group; the group is told "ready" once it is whole. Run as its own process, as Polo.Server is.
/// </summary>
public static class BareRelay
{
    public const byte JoinGroup = 0xFF;
    public const byte GroupReady = 0xFE;

    private sealed class Group(int size)
    {
        public NetPeer[] Peers { get; } = new NetPeer[size];
        public int Count { get; set; }
    }

    /// <summary>"relay-server PORT SOCKETS GROUPSIZE [PEERS]": serves until its standard input closes.</summary>
    public static int Serve(string[] args)
    {
        int port = int.Parse(args[1], CultureInfo.InvariantCulture);
        int sockets = int.Parse(args[2], CultureInfo.InvariantCulture);
        int groupSize = int.Parse(args[3], CultureInfo.InvariantCulture);
        int peers = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 1024;
        var groups = new Dictionary<int, Group>();
        var managers = new NetManager[sockets];
        for (int i = 0; i < sockets; i++)
        {
            var listener = new EventBasedNetListener();
            var manager = new NetManager(listener)
            {
                ChannelsCount = 2,
                DisconnectTimeout = 10_000,
                AutoRecycle = false,
                UpdateTime = 5,
                UseNativeSockets = true,
                ReuseAddress = sockets > 1,
                // Connects too: nothing here polls the library's queue.
                UnsyncedEvents = true,
                EnableStatistics = true,
                // As many spare packets as the room server keeps, so neither makes new ones where the other would not.
                PacketPoolSize = Math.Max(1000, Polo.Net.Transport.UdpServerTransport.PooledPacketsPerPeer * peers / sockets),
            };
            listener.ConnectionRequestEvent += request => request.AcceptIfKey("polo-room-service");
            // A member lost while its group was still forming leaves a place for its next try.
            listener.PeerDisconnectedEvent += (peer, _) => Leave(groups, peer);
            listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
            {
                var data = reader.GetRemainingBytesSpan();
                if (peer.Tag is Group group)
                {
                    foreach (var other in group.Peers)
                    {
                        if (other != peer)
                            other.Send(data, channel, method);
                    }
                    foreach (var m in managers)
                        m.TriggerUpdate();
                }
                else if (data.Length == 5 && data[0] == JoinGroup)
                {
                    Join(groups, groupSize, peer, BitConverter.ToInt32(data[1..]));
                }
                reader.Recycle();
            };
            if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6None, port))
            {
                Console.Error.WriteLine($"cannot listen on {port}");
                return 1;
            }
            managers[i] = manager;
        }
        Console.WriteLine($"bare relay listening on 127.0.0.1:{port} with {sockets} sockets");
        var stats = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(1000);
                long pi = 0, bi = 0, po = 0, bo = 0;
                foreach (var m in managers)
                {
                    pi += m.Statistics.PacketsReceived;
                    bi += m.Statistics.BytesReceived;
                    po += m.Statistics.PacketsSent;
                    bo += m.Statistics.BytesSent;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"stats: in {pi} datagrams {bi} bytes, out {po} datagrams {bo} bytes, GC pauses {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in {GC.CollectionCount(0)} collections, allocated {GC.GetTotalAllocatedBytes()} bytes (totals)"));
            }
        }) { IsBackground = true };
        stats.Start();
        Console.In.ReadToEnd();
        foreach (var m in managers)
            m.Stop();
        return 0;
    }

    private static void Leave(Dictionary<int, Group> groups, NetPeer peer)
    {
        lock (groups)
        {
            foreach (var group in groups.Values)
            {
                int at = Array.IndexOf(group.Peers, peer);
                if (at < 0 || group.Count == group.Peers.Length && group.Peers[0].Tag is not null)
                    continue;
                group.Peers[at] = group.Peers[group.Count - 1];
                group.Peers[--group.Count] = null!;
                return;
            }
        }
    }

    // Peers of one group may sit on different sockets, whose receive threads run side by side.
    private static void Join(Dictionary<int, Group> groups, int size, NetPeer peer, int index)
    {
        Group group;
        lock (groups)
        {
            if (!groups.TryGetValue(index, out group!))
                groups[index] = group = new Group(size);
            if (group.Count == size)
                return;
            group.Peers[group.Count++] = peer;
            if (group.Count < size)
                return;
        }
        foreach (var p in group.Peers)
        {
            p.Tag = group;
            p.Send([GroupReady], 0, DeliveryMethod.ReliableOrdered);
        }
    }
}
