namespace Polo.Net.Protocol;

internal sealed record HostChanged(int Actor) : NetMessage
{
    public override MessageKind Kind => MessageKind.HostChanged;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w) => w.Int(Actor);

    public static HostChanged Read(ref PacketReader r, NetLimits limits) => new(r.Int());
}
