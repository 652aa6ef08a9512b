namespace Polo.Net.Protocol;

/// <summary>Greets a server of the cluster with the ticket another one handed out, to make or join the room it names.</summary>
internal sealed record Enter(ushort Version, string Nickname, byte[] Ticket) : NetMessage
{
    public override MessageKind Kind => MessageKind.Enter;
    public bool Equals(Enter? other) => other is not null && Version == other.Version && Nickname == other.Nickname
        && Ticket.AsSpan().SequenceEqual(other.Ticket);
    public override int GetHashCode() => HashCode.Combine(Version, Nickname);

    public override void WriteFields(PacketWriter w)
    {
        w.UShort(Version);
        w.Text(Nickname);
        w.Bytes(Ticket);
    }

    public static Enter Read(ref PacketReader r, NetLimits limits) =>
        new(r.UShort(), r.Text(limits.MaxNicknameLength), r.Bytes(MessageCodec.TokenLength));
}
