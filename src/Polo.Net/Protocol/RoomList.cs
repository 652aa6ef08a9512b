namespace Polo.Net.Protocol;

/// <summary>
/// What changed in the list since the lobby was last told: rooms that left it, then rooms that
/// entered or changed. A full list replaces whatever the lobby knew. A list too long for one
/// message comes in pages, each but the last marked <paramref name="More"/>; only the first of a
/// full list is marked full.
/// </summary>
internal sealed record RoomList(RoomListing[] Rooms, bool Full = true, string[]? Removed = null, bool More = false) : NetMessage
{
    public string[] Removed { get; } = Removed ?? [];
    public override MessageKind Kind => MessageKind.RoomList;
    public bool Equals(RoomList? other) => other is not null && Full == other.Full && More == other.More
        && Rooms.AsSpan().SequenceEqual(other.Rooms) && Removed.AsSpan().SequenceEqual(other.Removed);
    public override int GetHashCode() => HashCode.Combine(Full, More, Rooms.Length, Removed.Length);

    public override void WriteFields(PacketWriter w)
    {
        w.Bool(Full);
        w.Bool(More);
        w.UShort(checked((ushort)Removed.Length));
        foreach (var name in Removed)
            w.Text(name);
        w.UShort(checked((ushort)Rooms.Length));
        foreach (var room in Rooms)
        {
            w.Text(room.Name);
            w.Bool(room.IsOpen);
            w.Bool(room.IsVisible);
            w.Byte(checked((byte)room.MemberCount));
            w.Byte(checked((byte)room.MaxMembers));
            w.Bool(room.Started);
        }
    }

    public static RoomList Read(ref PacketReader r, NetLimits limits)
    {
        int nameLength = limits.MaxRoomNameLength;
        bool full = r.Bool(), more = r.Bool();
        int gone = r.UShort();
        if (gone > limits.MaxRooms)
            throw new WireFormatException("too many rooms");
        var removed = new string[gone];
        for (int i = 0; i < gone; i++)
            removed[i] = r.Text(nameLength);
        int count = r.UShort();
        if (count > limits.MaxRooms)
            throw new WireFormatException("too many rooms");
        var rooms = new RoomListing[count];
        for (int i = 0; i < count; i++)
            rooms[i] = new RoomListing(r.Text(nameLength), r.Bool(), r.Bool(), r.Byte(), r.Byte(), r.Bool());
        return new RoomList(rooms, full, removed, more);
    }
}
