namespace Polo.Net.Protocol;

internal sealed record LeaveLobby : NetMessage
{
    public override MessageKind Kind => MessageKind.LeaveLobby;
    public override void WriteFields(PacketWriter w) { }
    public static LeaveLobby Read(ref PacketReader r, NetLimits limits) => new();
}
