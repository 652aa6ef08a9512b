namespace Polo.Net.Protocol;

internal sealed record Despawn(int ObjectId) : NetMessage
{
    public override MessageKind Kind => MessageKind.Despawn;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w) => w.Int(ObjectId);

    public static Despawn Read(ref PacketReader r, NetLimits limits) => new(r.Int());
}
