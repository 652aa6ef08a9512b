namespace Polo.Net.Protocol;

internal sealed record JoinLobby : NetMessage
{
    public override MessageKind Kind => MessageKind.JoinLobby;
    public override void WriteFields(PacketWriter w) { }
    public static JoinLobby Read(ref PacketReader r, NetLimits limits) => new();
}
