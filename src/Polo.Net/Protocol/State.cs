namespace Polo.Net.Protocol;

internal sealed record State(int Sender, int ObjectId, byte[] Payload) : NetMessage
{
    public override MessageKind Kind => MessageKind.State;
    public bool Equals(State? other) => other is not null && Sender == other.Sender && ObjectId == other.ObjectId
        && Payload.AsSpan().SequenceEqual(other.Payload);
    public override int GetHashCode() => HashCode.Combine(Sender, ObjectId, Payload.Length);

    public override void WriteFields(PacketWriter w)
    {
        w.Int(Sender);
        w.Int(ObjectId);
        w.Bytes(Payload);
    }

    public static State Read(ref PacketReader r, NetLimits limits) => new(r.Int(), r.Int(), r.Bytes(limits.MaxStatePayload));
}
