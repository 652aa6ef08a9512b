namespace Polo.Net.Protocol;

internal sealed record MemberLeft(int Actor) : NetMessage
{
    public override MessageKind Kind => MessageKind.MemberLeft;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w) => w.Int(Actor);

    public static MemberLeft Read(ref PacketReader r, NetLimits limits) => new(r.Int());
}
