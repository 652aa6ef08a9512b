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
            $"{ServerId}|C{Bit(o.IsVisible)}{Bit(o.IsOpen)}{Bit(o.KeepLeaverContent)}|{o.MaxMembers}|{RoomName}");
    }

    private static char Bit(bool value) => value ? '1' : '0';

    internal static bool TryParse(string? text, out TicketIntent intent)
    {
        intent = null!;
        var parts = text?.Split('|', 4);
        if (parts is null || parts.Length < 3 || parts[0].Length == 0)
            return false;
        if (parts[1] is "J" or "W")
        {
            string name = text![(parts[0].Length + 3)..];
            intent = new TicketIntent(parts[0], name, null, Spectate: parts[1] == "W");
            return name.Length > 0;
        }
        if (parts.Length != 4 || parts[1].Length != 4 || parts[1][0] != 'C' || parts[3].Length == 0
            || !byte.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out byte max))
            return false;
        var flags = parts[1];
        intent = new TicketIntent(parts[0], parts[3], new RoomOptions
        {
            Name = parts[3],
            IsVisible = flags[1] == '1',
            IsOpen = flags[2] == '1',
            KeepLeaverContent = flags[3] == '1',
            MaxMembers = max,
        });
        return true;
    }
}
