namespace Polo.Net.Protocol;

internal sealed record OwnershipChanged(int ObjectId, int Owner) : NetMessage
{
    public override MessageKind Kind => MessageKind.OwnershipChanged;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w)
    {
        w.Int(ObjectId);
        w.Int(Owner);
    }

    public static OwnershipChanged Read(ref PacketReader r, NetLimits limits) => new(r.Int(), r.Int());
}
