namespace Polo.Net.Protocol;

internal sealed record RequestOwnership(int ObjectId) : NetMessage
{
    public override MessageKind Kind => MessageKind.RequestOwnership;

    public override void WriteFields(PacketWriter w) => w.Int(ObjectId);

    public static RequestOwnership Read(ref PacketReader r, NetLimits limits) => new(r.Int());
}
