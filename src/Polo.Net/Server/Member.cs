using Polo.Net.Protocol;

namespace Polo.Net.Server;

internal sealed class Member(int actor, string nickname, PacketHistory history)
{
    public int Actor { get; } = actor;
    public string Nickname { get; set; } = nickname;
    public int Tag { get; set; }

    /// <summary>Null while the seat is held for a dropped connection.</summary>
    public Connection? Connection { get; set; }

    public Room? Room { get; set; }
    public string Token { get; set; } = "";

    /// <summary>The token this member resumed with, good until the new one is known to have arrived.</summary>
    public string PreviousToken { get; set; } = "";
    public long DroppedAtMs { get; set; }
    public PacketHistory History { get; } = history;

    /// <summary>How many room acts of this member the server has taken in.</summary>
    public long ReceivedSeq { get; set; }

    public MemberInfo Info => new(Actor, Nickname, Tag, Connection is null);
}
