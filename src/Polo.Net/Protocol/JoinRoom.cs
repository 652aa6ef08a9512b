namespace Polo.Net.Protocol;

internal sealed record JoinRoom(string Name) : NetMessage
{
    public override MessageKind Kind => MessageKind.JoinRoom;

    public override void WriteFields(PacketWriter w) => w.Text(Name);

    public static JoinRoom Read(ref PacketReader r, NetLimits limits) => new(r.Text(limits.MaxRoomNameLength));
}
