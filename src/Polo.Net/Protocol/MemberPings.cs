using System.Buffers.Binary;

namespace Polo.Net.Protocol;

/// <summary>
/// The round trip of each member of the room with a live line, in milliseconds, as the server
/// measures it; the actors and their times pair up by position. Not a room event: only the latest counts.
/// </summary>
internal sealed record MemberPings(int[] Actors, ushort[] RoundTripMs) : NetMessage
{
    /// <summary>The bytes of one entry, for a sender that writes in place.</summary>
    public const int EntryBytes = 6;

    public override MessageKind Kind => MessageKind.MemberPings;
    public bool Equals(MemberPings? other) => other is not null
        && Actors.AsSpan().SequenceEqual(other.Actors) && RoundTripMs.AsSpan().SequenceEqual(other.RoundTripMs);
    public override int GetHashCode() => Actors.Length;

    public override void WriteFields(PacketWriter w)
    {
        if (Actors.Length != RoundTripMs.Length)
            throw new ArgumentException("an actor for every round trip", nameof(RoundTripMs));
        w.Byte(checked((byte)Actors.Length));
        for (int i = 0; i < Actors.Length; i++)
        {
            w.Int(Actors[i]);
            w.UShort(RoundTripMs[i]);
        }
    }

    public static MemberPings Read(ref PacketReader r, NetLimits limits)
    {
        int count = r.Byte();
        if (count > limits.MaxMembersPerRoom)
            throw new WireFormatException("too many members");
        var actors = new int[count];
        var times = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            actors[i] = r.Int();
            times[i] = r.UShort();
        }
        return new MemberPings(actors, times);
    }

    /// <summary>
    /// Writes the message, kind byte and all, for up to 255 entries into <paramref name="into"/>
    /// without allocating: the server sends one to every room each second. Returns the packet's length.
    /// </summary>
    public static int WriteInPlace(Span<byte> into, ReadOnlySpan<int> actors, ReadOnlySpan<ushort> roundTripMs)
    {
        into[0] = (byte)MessageKind.MemberPings;
        into[1] = checked((byte)actors.Length);
        int at = 2;
        for (int i = 0; i < actors.Length; i++, at += EntryBytes)
        {
            BinaryPrimitives.WriteInt32LittleEndian(into[at..], actors[i]);
            BinaryPrimitives.WriteUInt16LittleEndian(into[(at + 4)..], roundTripMs[i]);
        }
        return at;
    }
}
