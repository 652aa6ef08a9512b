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

    // For each rated operation, when its bucket would next be empty (a "theoretical arrival time"):
    // made at the member's first rated call, as most members never make one.
    private long[]? ratedUntilMs;

    /// <summary>Whether a call of <paramref name="op"/> fits its rate now; a call that fits is counted.</summary>
    public bool TakeRated(byte op, CallRate rate, long nowMs)
    {
        ratedUntilMs ??= new long[byte.MaxValue + 1];
        return rate.Take(ref ratedUntilMs[op], nowMs);
    }
}
