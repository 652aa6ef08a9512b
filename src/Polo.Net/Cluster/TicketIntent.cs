using System.Globalization;
using Polo.Net.Protocol;

namespace Polo.Net.Cluster;

/// <summary>
/// What a join ticket lets its bearer do on the server it names: join a room there, watch it
/// (<paramref name="Spectate"/>), or create one whose name was claimed for that server when the
/// ticket was issued.
/// </summary>
public sealed record TicketIntent(string ServerId, string RoomName, RoomOptions? Create, bool Spectate = false)
{
    internal string Format()
    {
        if (Create is not { } o)
            return $"{ServerId}|{(Spectate ? "W" : "J")}|{RoomName}";
        return string.Create(CultureInfo.InvariantCulture,
            $"{ServerId}|C{Bit(o.IsVisible)}{Bit(o.IsOpen)}{Bit(o.KeepLeaverContent)}|{o.MaxMembers}|{PropertiesText(o.Properties)}|{RoomName}");
    }

    // The properties as they go on the wire, in hex: the text around them stays free of separators.
    private static string PropertiesText(IReadOnlyList<RoomProperty> properties)
    {
        if (properties.Count == 0)
            return "";
        var w = new PacketWriter();
        RoomProperty.WriteAll(w, properties);
        return Convert.ToHexString(w.ToArray());
    }

    private static bool TryReadProperties(string text, out RoomProperty[] properties)
    {
        properties = [];
        if (text.Length == 0)
            return true;
        try
        {
            var r = new PacketReader(Convert.FromHexString(text));
            properties = RoomProperty.ReadAll(ref r, NetLimits.Default);
            return r.AtEnd;
        }
        catch (Exception e) when (e is FormatException or WireFormatException)
        {
            return false;
        }
    }

    private static char Bit(bool value) => value ? '1' : '0';

    internal static bool TryParse(string? text, out TicketIntent intent)
    {
        intent = null!;
        var parts = text?.Split('|', 5);
        if (parts is null || parts.Length < 3 || parts[0].Length == 0)
            return false;
        if (parts[1] is "J" or "W")
        {
            string name = text![(parts[0].Length + 3)..];
            intent = new TicketIntent(parts[0], name, null, Spectate: parts[1] == "W");
            return name.Length > 0;
        }
        if (parts.Length != 5 || parts[1].Length != 4 || parts[1][0] != 'C' || parts[4].Length == 0
            || !byte.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out byte max)
            || !TryReadProperties(parts[3], out var properties))
            return false;
        var flags = parts[1];
        intent = new TicketIntent(parts[0], parts[4], new RoomOptions
        {
            Name = parts[4],
            IsVisible = flags[1] == '1',
            IsOpen = flags[2] == '1',
            KeepLeaverContent = flags[3] == '1',
            MaxMembers = max,
            Properties = properties,
        });
        return true;
    }
}
