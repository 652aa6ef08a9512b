using Polo.Game.Net;
using Polo.Net;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench.Feel;

/// <summary>A member's line as it is, counting the swing calls the member sends on it.</summary>
internal sealed class FeelLine(IClientTransport inner) : IClientTransport
{
    private static readonly byte SwingOp = RemoteCalls.Catalogue.IdOf(RemoteCalls.Hit);

    public int SwingCalls { get; private set; }

    public void Send(byte[] data, Delivery delivery)
    {
        if (delivery == Delivery.ReliableOrdered && MessageCodec.TryDecode(data, NetLimits.Default, out var m, out _) && m is Rpc { Op: var op } && op == SwingOp)
            SwingCalls++;
        inner.Send(data, delivery);
    }

    public void Connect() => inner.Connect();
    public void Poll(List<TransportEvent> events) => inner.Poll(events);
    public void Disconnect() => inner.Disconnect();
    public void Flush() => inner.Flush();
    public bool SendsInFlight => inner.SendsInFlight;
    public int RoundTripMs => inner.RoundTripMs;
    public long? ServerClockMs => inner.ServerClockMs;
    public int QuietMs => inner.QuietMs;
    public void Dispose() => inner.Dispose();
}
