using System.Security.Cryptography;
using Polo.Net.Protocol;

namespace Polo.Net.Server;

/// <summary>
/// Sessions and their resume: each seat's single-use token (and the one it was just resumed with,
/// until the client confirms the new one), and the seats held for members whose line dropped.
/// Touched only under the exclusive side of the server's gate.
/// </summary>
internal sealed class SeatTable
{
    private readonly Dictionary<string, Member> tokens = new(StringComparer.Ordinal);
    // Only these are looked at for the grace, so a poll does not walk every member.
    private readonly List<Member> held = new();
    private readonly List<Member> expired = new();

    public bool TryFind(string token, out Member member) => tokens.TryGetValue(token, out member!);

    /// <summary>A fresh single-use token; the one just resumed with stays good until the client confirms.</summary>
    public string Issue(Member member, string resumedWith)
    {
        Forget(member);
        if (resumedWith.Length > 0)
        {
            member.PreviousToken = resumedWith;
            tokens[resumedWith] = member;
        }
        member.Token = Convert.ToHexString(RandomNumberGenerator.GetBytes(MessageCodec.TokenLength));
        tokens[member.Token] = member;
        return member.Token;
    }

    /// <summary>The seat is gone: neither token opens it.</summary>
    public void Forget(Member member)
    {
        tokens.Remove(member.Token);
        tokens.Remove(member.PreviousToken);
        member.PreviousToken = "";
    }

    /// <summary>The client holds its new token: the one before it is done with.</summary>
    public void Confirmed(Member member)
    {
        tokens.Remove(member.PreviousToken);
        member.PreviousToken = "";
    }

    /// <summary>Holds the seat of a member whose line dropped, from now.</summary>
    public void Hold(Member member, long now)
    {
        member.DroppedAtMs = now;
        if (!held.Contains(member))
            held.Add(member);
    }

    /// <summary>Held seats whose grace is over; the list is good until the next call.</summary>
    public List<Member> Expired(long now, int graceMs)
    {
        held.RemoveAll(m => m.Connection is not null || m.Room is null);
        expired.Clear();
        foreach (var m in held)
        {
            if (now - m.DroppedAtMs >= graceMs)
                expired.Add(m);
        }
        return expired;
    }
}
