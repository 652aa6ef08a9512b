namespace Polo.Net.Protocol;

internal sealed record LobbyJoined : NetMessage
{
    public override MessageKind Kind => MessageKind.LobbyJoined;
    public override void WriteFields(PacketWriter w) { }
    public static LobbyJoined Read(ref PacketReader r, NetLimits limits) => new();
}
