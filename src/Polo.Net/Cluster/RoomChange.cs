using System.Globalization;
using Polo.Net.Protocol;

namespace Polo.Net.Cluster;

/// <summary>
/// One server's room entering, changing in or leaving the cluster's list, numbered per server. Each
/// carries the room's whole listing, so applying one twice, or after a snapshot that already holds
/// it, changes nothing.
/// </summary>
internal readonly record struct RoomChange(string ServerId, long Seq, string Name, RoomListing? Listing)
{
    // The name goes last: it is the one field that may hold the separator.
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{ServerId}|{Seq}|{(Listing is { } l ? ListingText.Format(l) : "-")}|{Name}");

    public static bool TryParse(string? text, out RoomChange change)
    {
        change = default;
        if (text is null)
            return false;
        var parts = text.Split('|', 6);
        if (parts.Length < 4 || parts[0].Length == 0
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long seq))
            return false;
        if (parts[2] == "-")
        {
            change = new RoomChange(parts[0], seq, text[(parts[0].Length + parts[1].Length + 4)..], null);
            return change.Name.Length > 0;
        }
        // A listing is three fields itself.
        if (parts.Length != 6)
            return false;
        string name = parts[5];
        if (name.Length == 0 || !ListingText.TryParse(name, $"{parts[2]}|{parts[3]}|{parts[4]}", out var listing))
            return false;
        change = new RoomChange(parts[0], seq, name, listing);
        return true;
    }
}
