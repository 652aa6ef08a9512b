using System.Net;
using LiteNetLib;

namespace Polo.Net.Transport;

/// <summary>LiteNetLib server end. Events are raised by <see cref="Poll"/> on the caller's thread.</summary>
public sealed class UdpServerTransport : IServerTransport
{
    private readonly NetManager manager;
    private readonly Dictionary<NetPeer, int> ids = new();
    private readonly Dictionary<int, NetPeer> peers = new();
    private List<TransportEvent>? sink;
    private bool unflushed;
    private int nextId = 1;

    /// <summary>Binds at once; port 0 picks a free port, read back from <see cref="Port"/>.</summary>
    /// <param name="nativeSockets">The library's own socket calls (Linux, Windows): cheaper per datagram under load; marked experimental by the library.</param>
    public UdpServerTransport(IPAddress address, int port, int maxConnections, int disconnectTimeoutMs = 5000, bool countTraffic = false, bool nativeSockets = false)
    {
        var listener = new EventBasedNetListener();
        manager = new NetManager(listener)
        {
            ChannelsCount = UdpChannels.Count,
            DisconnectTimeout = disconnectTimeoutMs,
            AutoRecycle = false,
            UpdateTime = 5,
            EnableStatistics = countTraffic,
            UseNativeSockets = nativeSockets,
        };
        listener.ConnectionRequestEvent += request =>
        {
            if (manager.ConnectedPeersCount >= maxConnections)
                request.Reject();
            else
                request.AcceptIfKey(UdpChannels.ConnectionKey);
        };
        listener.PeerConnectedEvent += peer =>
        {
            int id = nextId++;
            ids[peer] = id;
            peers[id] = peer;
            sink?.Add(new TransportEvent(TransportEventKind.Connected, id));
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (!ids.Remove(peer, out int id))
                return;
            peers.Remove(id);
            sink?.Add(new TransportEvent(TransportEventKind.Disconnected, id, null, UdpChannels.Describe(info),
                info.Reason == DisconnectReason.RemoteConnectionClose));
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            var data = reader.GetRemainingBytes();
            reader.Recycle();
            if (ids.TryGetValue(peer, out int id))
                sink?.Add(new TransportEvent(TransportEventKind.Data, id, data));
        };
        bool v6 = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        // An IPv4 server leaves the IPv6 port free, so a second Polo on the machine fails to bind as expected.
        manager.IPv6Enabled = v6;
        if (!manager.Start(v6 ? IPAddress.Any : address, v6 ? address : IPAddress.IPv6None, port))
            throw new InvalidOperationException($"cannot listen on {address}:{port}");
    }

    public int Port => manager.LocalPort;

    /// <summary>Datagrams and bytes on the wire, headers and acknowledgements included; zero unless counted.</summary>
    public (long PacketsIn, long BytesIn, long PacketsOut, long BytesOut) Traffic =>
        (manager.Statistics.PacketsReceived, manager.Statistics.BytesReceived, manager.Statistics.PacketsSent, manager.Statistics.BytesSent);

    public void Poll(List<TransportEvent> events)
    {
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

    public void Send(int connection, byte[] data, Delivery delivery)
    {
        if (!peers.TryGetValue(connection, out var peer))
            return;
        if (delivery == Delivery.Sequenced && data.Length > UdpChannels.MaxSequencedBytes)
            return;
        var (channel, method) = UdpChannels.Map(delivery);
        peer.Send(data, channel, method);
        unflushed = true;
    }

    public void Disconnect(int connection, byte[]? farewell = null)
    {
        if (!peers.Remove(connection, out var peer))
            return;
        ids.Remove(peer);
        if (farewell is null)
            manager.DisconnectPeer(peer);
        else
            manager.DisconnectPeer(peer, farewell);
    }

    // Waking the library's thread costs a context switch; with nothing sent its own timer is soon enough.
    public void Flush()
    {
        if (!unflushed)
            return;
        unflushed = false;
        manager.TriggerUpdate();
    }

    public void Dispose() => manager.Stop();
}
