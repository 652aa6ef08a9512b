namespace Polo.Net.Protocol;

/// <summary>A member of a room as every member sees it.</summary>
public sealed record MemberInfo(int Actor, string Nickname, int Tag, bool IsInactive = false)
{
    public override string ToString() => $"{Nickname} (actor {Actor})";

    internal void Write(PacketWriter w)
    {
        w.Int(Actor);
        w.Text(Nickname);
        w.Int(Tag);
        w.Bool(IsInactive);
    }

    internal static MemberInfo Read(ref PacketReader r, NetLimits limits) =>
        new(r.Int(), r.Text(limits.MaxNicknameLength), r.Int(), r.Bool());
}
