namespace Polo.Net.Protocol;

internal sealed record SetTag(int Tag) : NetMessage
{
    public override MessageKind Kind => MessageKind.SetTag;

    public override void WriteFields(PacketWriter w) => w.Int(Tag);

    public static SetTag Read(ref PacketReader r, NetLimits limits) => new(r.Int());
}
