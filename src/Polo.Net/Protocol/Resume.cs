namespace Polo.Net.Protocol;

/// <summary>Asks for a held seat back; <paramref name="LastEventSeq"/> is the last room event the client received.</summary>
internal sealed record Resume(ushort Version, byte[] Token, long LastEventSeq) : NetMessage
{
    public override MessageKind Kind => MessageKind.Resume;
    public bool Equals(Resume? other) => other is not null && Version == other.Version
        && Token.AsSpan().SequenceEqual(other.Token) && LastEventSeq == other.LastEventSeq;
    public override int GetHashCode() => Version;

    public override void WriteFields(PacketWriter w)
    {
        w.UShort(Version);
        w.Bytes(Token);
        w.Long(LastEventSeq);
    }

    public static Resume Read(ref PacketReader r, NetLimits limits) => new(r.UShort(), r.Bytes(MessageCodec.TokenLength), r.Long());
}
