using Polo.Net.Protocol;
using Polo.Net;

namespace Polo.Game.Platform.Lumo;

/// <summary>A member of the current room as the game sees it.</summary>
public sealed record NetPlayer(int ActorNumber, string NickName, int Tag, bool IsMasterClient, bool IsLocal, bool IsInactive)
{
    internal static NetPlayer From(MemberInfo m, int host, int local) =>
        new(m.Actor, m.Nickname, m.Tag, m.Actor == host, m.Actor == local, m.IsInactive);

    /// <summary>How a member appears in log lines: its number and its nickname.</summary>
    public override string ToString() => $"#{ActorNumber:00} '{NetText.Shown(NickName)}'";
}
