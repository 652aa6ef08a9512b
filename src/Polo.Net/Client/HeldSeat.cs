using Polo.Net.Protocol;

namespace Polo.Net.Client;

/// <summary>
/// What a member needs to get its seat back after a lost line: the seat's token, the room events
/// received (acknowledged every few dozen, so the server's history of them stays short) and the
/// room acts sent, to send again what the line lost.
/// </summary>
internal sealed class HeldSeat
{
    // The server holds what a member has not said it received, for a resume: a few dozen events
    // keep that small at one short message per few dozen received.
    private const int EventsPerAck = 32;
    private long lastAckedSeq;

    /// <summary>The seat's token while this member has one; null outside a room.</summary>
    public byte[]? Token { get; set; }

    /// <summary>The last room event received.</summary>
    public long LastEventSeq { get; private set; }

    /// <summary>Room acts sent since the seat was taken, numbered as the server counts them.</summary>
    public PacketHistory SentActs { get; private set; } = new(1);

    /// <summary>A new seat: nothing received or sent in it yet.</summary>
    public void TakeNew(byte[] token, NetLimits limits)
    {
        Token = token;
        LastEventSeq = 0;
        lastAckedSeq = 0;
        SentActs = new PacketHistory(limits.MaxMissedEvents, limits.MaxMissedEventBytes);
    }

    /// <summary>Counts a room event received on a seat; the number to acknowledge when one is due.</summary>
    public long? EventReceived()
    {
        if (Token is null)
            return null;
        LastEventSeq++;
        if (LastEventSeq - lastAckedSeq < EventsPerAck)
            return null;
        lastAckedSeq = LastEventSeq;
        return LastEventSeq;
    }

    /// <summary>Keeps a room act sent on a seat, for a resume.</summary>
    public void ActSent(NetMessage message, byte[] packet)
    {
        if (message.IsRoomAct && Token is not null)
            SentActs.Append(packet);
    }
}
