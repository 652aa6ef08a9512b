namespace Polo.Net.Protocol;

/// <summary>Every room event up to <paramref name="LastEventSeq"/> has arrived; a resume will never ask for them.</summary>
internal sealed record EventsReceived(long LastEventSeq) : NetMessage
{
    /// <summary>The kind byte and the number: the server reads it in place.</summary>
    public const int Length = 9;

    public override MessageKind Kind => MessageKind.EventsReceived;

    public override void WriteFields(PacketWriter w) => w.Long(LastEventSeq);

    public static EventsReceived Read(ref PacketReader r, NetLimits limits) => new(r.Long());
}
