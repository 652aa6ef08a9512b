namespace Polo.Net.Protocol;

internal sealed record SetNickname(string Nickname) : NetMessage
{
    public override MessageKind Kind => MessageKind.SetNickname;

    public override void WriteFields(PacketWriter w) => w.Text(Nickname);

    public static SetNickname Read(ref PacketReader r, NetLimits limits) => new(r.Text(limits.MaxNicknameLength));
}
