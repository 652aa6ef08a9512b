namespace Polo.Net.Protocol;

internal sealed record SetRoomFlags(bool IsOpen, bool IsVisible) : NetMessage
{
    public override MessageKind Kind => MessageKind.SetRoomFlags;

    public override void WriteFields(PacketWriter w)
    {
        w.Bool(IsOpen);
        w.Bool(IsVisible);
    }

    public static SetRoomFlags Read(ref PacketReader r, NetLimits limits) => new(r.Bool(), r.Bool());
}
