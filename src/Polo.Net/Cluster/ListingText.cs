using System.Globalization;
using Polo.Net.Protocol;

namespace Polo.Net.Cluster;

/// <summary>A room's listing as the directory stores it beside the room's name: "ovs|members|max" (s: started; a server of before it writes "ov").</summary>
internal static class ListingText
{
    public static string Format(RoomListing listing) => string.Create(CultureInfo.InvariantCulture,
        $"{(listing.IsOpen ? '1' : '0')}{(listing.IsVisible ? '1' : '0')}{(listing.Started ? '1' : '0')}|{listing.MemberCount}|{listing.MaxMembers}");

    public static bool TryParse(string name, string? text, out RoomListing listing)
    {
        listing = null!;
        if (text is null)
            return false;
        var parts = text.Split('|');
        if (parts.Length != 3 || parts[0].Length is not (2 or 3) || parts[0].Any(c => c is not ('0' or '1'))
            || !byte.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out byte members)
            || !byte.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out byte max))
            return false;
        listing = new RoomListing(name, parts[0][0] == '1', parts[0][1] == '1', members, max, parts[0].Length == 3 && parts[0][2] == '1');
        return true;
    }
}
