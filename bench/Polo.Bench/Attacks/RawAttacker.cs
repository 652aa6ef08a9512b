using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;
using Polo.Net;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench.Attacks;

/// <summary>
/// A peer that speaks the protocol's bytes but none of its manners: it sends what it likes on any
/// channel, from a loopback address of its choosing, and may turn deaf, reading nothing so that it
/// acknowledges nothing either. Driven by hand (no library threads), so a driver can hold many.
/// </summary>
internal sealed class RawAttacker : IDisposable
{
    /// <summary>Drops every datagram while deaf: the peer never acknowledges what it is sent.</summary>
    private sealed class Ears() : PacketLayerBase(0)
    {
        private volatile bool deaf;

        public bool Deaf
        {
            get => deaf;
            set => deaf = value;
        }

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            if (deaf)
                length = 0;
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
        }
    }

    private readonly NetManager manager;
    private readonly Ears ears = new();
    private readonly Stopwatch sinceUpdate = Stopwatch.StartNew();
    private NetPeer? peer;

    public RawAttacker(IPAddress address)
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var data = reader.GetRemainingBytes();
            reader.Recycle();
            if (MessageCodec.TryDecode(data, NetLimits.Default with { MaxMessageBytes = 1 << 20, MaxRooms = ushort.MaxValue }, out var m, out _))
                Received.Add(m!);
        };
        listener.PeerDisconnectedEvent += (gone, info) =>
        {
            Closed = true;
            var farewell = info.AdditionalData is { AvailableBytes: > 0 } d ? d.GetRemainingBytes() : null;
            Reason = farewell is not null && MessageCodec.TryDecode(farewell, NetLimits.Default, out var m, out _) && m is Refused r
                ? r.Reason
                : info.Reason.ToString();
        };
        manager = new NetManager(listener, ears) { ChannelsCount = 2, DisconnectTimeout = 60_000, AutoRecycle = false, IPv6Enabled = false };
        manager.StartInManualMode(address, IPAddress.IPv6None, 0);
    }

    public List<NetMessage> Received { get; } = new();
    public bool Closed { get; private set; }
    public string Reason { get; private set; } = "";
    public bool IsConnected => peer?.ConnectionState == ConnectionState.Connected;

    public bool Deaf
    {
        get => ears.Deaf;
        set => ears.Deaf = value;
    }

    public void Connect(ServerUnderTest server) => peer = manager.Connect(server.Host, server.Port, UdpChannels.ConnectionKey);

    /// <summary>Reads and sends whatever is due; call it often.</summary>
    public void Update()
    {
        manager.ManualUpdate((float)sinceUpdate.Elapsed.TotalMilliseconds);
        sinceUpdate.Restart();
        manager.PollEvents();
    }

    /// <summary>Updates until the condition holds or the time runs out.</summary>
    public bool UpdateUntil(Func<bool> condition, int maxMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > maxMs || Closed)
                return condition();
            Update();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Connects and says hello; true once welcomed.</summary>
    public bool Greet(ServerUnderTest server, string nickname)
    {
        Connect(server);
        if (!UpdateUntil(() => IsConnected))
            return false;
        Send(new Hello(MessageCodec.ProtocolVersion, nickname));
        return UpdateUntil(() => Received.Any(m => m is Welcome));
    }

    public void Send(NetMessage message, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => Send(MessageCodec.Encode(message), method);

    public void Send(byte[] data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (peer is { ConnectionState: ConnectionState.Connected } p)
            p.Send(data, method == DeliveryMethod.Sequenced ? (byte)1 : (byte)0, method);
    }

    public void Dispose() => manager.Stop();
}
