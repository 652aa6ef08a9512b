namespace Polo.Net.Protocol;

internal sealed record MemberEntered(MemberInfo Member) : NetMessage
{
    public override MessageKind Kind => MessageKind.MemberEntered;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w) => Member.Write(w);

    public static MemberEntered Read(ref PacketReader r, NetLimits limits) => new(MemberInfo.Read(ref r, limits));
}
