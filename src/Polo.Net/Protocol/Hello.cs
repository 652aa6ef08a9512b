namespace Polo.Net.Protocol;

internal sealed record Hello(ushort Version, string Nickname) : NetMessage
{
    public override MessageKind Kind => MessageKind.Hello;

    public override void WriteFields(PacketWriter w)
    {
        w.UShort(Version);
        w.Text(Nickname);
    }

    public static Hello Read(ref PacketReader r, NetLimits limits) => new(r.UShort(), r.Text(limits.MaxNicknameLength));
}
