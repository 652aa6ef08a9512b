using LiteNetLib;

namespace Polo.Net.Transport;

internal static class UdpChannels
{
    /// <summary>Plain string every Polo peer presents; it filters strays, it does not authenticate.</summary>
    public const string ConnectionKey = "polo-room-service";

    public const int Count = 2;

    // Unreliable sequenced sends fail above this size, so larger state packets are never handed over.
    public const int MaxSequencedBytes = 1000;

    public static (byte Channel, DeliveryMethod Method) Map(Delivery delivery) => delivery switch
    {
        Delivery.Sequenced => (1, DeliveryMethod.Sequenced),
        _ => (0, DeliveryMethod.ReliableOrdered),
    };

    public static string Describe(DisconnectInfo info) => info.Reason switch
    {
        DisconnectReason.Timeout => "timeout",
        DisconnectReason.RemoteConnectionClose => "closed by peer",
        DisconnectReason.ConnectionRejected => "connection rejected",
        DisconnectReason.ConnectionFailed => "no server",
        DisconnectReason.DisconnectPeerCalled => "closed locally",
        _ => info.Reason.ToString(),
    };

    public static byte[]? Farewell(DisconnectInfo info)
    {
        var data = info.AdditionalData;
        if (data is null || data.AvailableBytes == 0)
            return null;
        return data.GetRemainingBytes();
    }
}
