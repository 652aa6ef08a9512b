namespace Polo.Net.Protocol;

// Not a room event: it ends the member's stream rather than belonging to it.
internal sealed record LeftRoom : NetMessage
{
    public override MessageKind Kind => MessageKind.LeftRoom;
    public override void WriteFields(PacketWriter w) { }
    public static LeftRoom Read(ref PacketReader r, NetLimits limits) => new();
}
