namespace Polo.Net.Protocol;

internal sealed record MemberChanged(MemberInfo Member) : NetMessage
{
    public override MessageKind Kind => MessageKind.MemberChanged;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w) => Member.Write(w);

    public static MemberChanged Read(ref PacketReader r, NetLimits limits) => new(MemberInfo.Read(ref r, limits));
}
