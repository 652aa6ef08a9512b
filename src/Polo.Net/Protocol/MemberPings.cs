namespace Polo.Net.Protocol;

/// <summary>
/// The round trip of each member of the room with a live line, in milliseconds, as the server
/// measures it; the actors and their times pair up by position. Not a room event: only the latest counts.
/// </summary>
internal sealed record MemberPings(int[] Actors, ushort[] RoundTripMs) : NetMessage
{
    public override MessageKind Kind => MessageKind.MemberPings;
    public bool Equals(MemberPings? other) => other is not null
        && Actors.AsSpan().SequenceEqual(other.Actors) && RoundTripMs.AsSpan().SequenceEqual(other.RoundTripMs);
    public override int GetHashCode() => Actors.Length;
}
