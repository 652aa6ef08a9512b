namespace Polo.Net.Protocol;

internal sealed record Welcome(ushort Version, int ReconnectGraceMs) : NetMessage
{
    public override MessageKind Kind => MessageKind.Welcome;

    public override void WriteFields(PacketWriter w)
    {
        w.UShort(Version);
        w.Int(ReconnectGraceMs);
    }

    public static Welcome Read(ref PacketReader r, NetLimits limits) => new(r.UShort(), r.Int());
}
