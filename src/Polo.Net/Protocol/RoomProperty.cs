namespace Polo.Net.Protocol;

/// <summary>
/// One named value a room is created with, the same for every member and kept by the server for
/// the room's life, so whoever hosts it next reads what it was made for.
/// </summary>
public readonly record struct RoomProperty(string Key, NetValue Value)
{
    internal static void WriteAll(PacketWriter w, IReadOnlyList<RoomProperty> properties)
    {
        w.Byte(checked((byte)properties.Count));
        foreach (var p in properties)
        {
            w.Text(p.Key);
            w.Value(p.Value);
        }
    }

    // Bounded in count and size; a name given twice is a malformed room, not a choice between values.
    internal static RoomProperty[] ReadAll(ref PacketReader r, NetLimits limits)
    {
        int count = r.Byte();
        if (count > limits.MaxRoomProperties)
            throw new WireFormatException("too many room properties");
        if (count == 0)
            return [];
        var properties = new RoomProperty[count];
        for (int i = 0; i < count; i++)
        {
            var key = r.Text(limits.MaxRoomPropertyKeyLength);
            if (key.Length == 0 || Array.FindIndex(properties, 0, i, p => p.Key == key) >= 0)
                throw new WireFormatException("a room property without a name, or named twice");
            properties[i] = new RoomProperty(key, r.Value(limits.MaxTextArgLength));
        }
        return properties;
    }
}
