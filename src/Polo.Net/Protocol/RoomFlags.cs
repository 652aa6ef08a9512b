namespace Polo.Net.Protocol;

internal sealed record RoomFlags(bool IsOpen, bool IsVisible) : NetMessage
{
    public override MessageKind Kind => MessageKind.RoomFlags;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w)
    {
        w.Bool(IsOpen);
        w.Bool(IsVisible);
    }

    public static RoomFlags Read(ref PacketReader r, NetLimits limits) => new(r.Bool(), r.Bool());
}
