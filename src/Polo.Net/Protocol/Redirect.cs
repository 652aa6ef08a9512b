namespace Polo.Net.Protocol;

/// <summary>The answer to a create or join whose room lives on the server at <paramref name="Address"/> (HOST:PORT).</summary>
internal sealed record Redirect(string Address, byte[] Ticket) : NetMessage
{
    public override MessageKind Kind => MessageKind.Redirect;
    public bool Equals(Redirect? other) => other is not null && Address == other.Address && Ticket.AsSpan().SequenceEqual(other.Ticket);
    public override int GetHashCode() => Address.GetHashCode(StringComparison.Ordinal);

    public override void WriteFields(PacketWriter w)
    {
        w.Text(Address);
        w.Bytes(Ticket);
    }

    public static Redirect Read(ref PacketReader r, NetLimits limits) =>
        new(r.Text(MessageCodec.MaxAddressLength), r.Bytes(MessageCodec.TokenLength));
}
