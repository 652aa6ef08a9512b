namespace Polo.Net.Protocol;

/// <summary>A member of a room as every member sees it.</summary>
public sealed record MemberInfo(int Actor, string Nickname, int Tag, bool IsInactive = false)
{
    public override string ToString() => $"{Nickname} (actor {Actor})";
}
