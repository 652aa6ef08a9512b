namespace Polo.Net.Protocol;

internal sealed record LeaveRoom : NetMessage
{
    public override MessageKind Kind => MessageKind.LeaveRoom;
    public override void WriteFields(PacketWriter w) { }
    public static LeaveRoom Read(ref PacketReader r, NetLimits limits) => new();
}
