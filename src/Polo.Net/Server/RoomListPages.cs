using System.Text;
using Polo.Net.Protocol;

namespace Polo.Net.Server;

/// <summary>
/// Cuts a room list into messages of at most a given size. The transport sends nothing larger than
/// a message a client may send, so a list of many rooms with long names goes in pages; the client
/// puts them together before it reports anything.
/// </summary>
internal static class RoomListPages
{
    // Kind, full and more flags, and the two counts.
    private const int HeaderBytes = 1 + 1 + 1 + 2 + 2;
    private const int TextLengthBytes = 2;
    // Open, visible, members and maximum.
    private const int ListingFlagsBytes = 4;

    public static List<byte[]> Encode(RoomList list, int maxBytes)
    {
        var pages = new List<byte[]>();
        var removed = new List<string>();
        var rooms = new List<RoomListing>();
        int size = HeaderBytes;
        bool first = true;

        void Cut(bool more)
        {
            pages.Add(MessageCodec.Encode(new RoomList([.. rooms], Full: first && list.Full, [.. removed], more)));
            removed.Clear();
            rooms.Clear();
            size = HeaderBytes;
            first = false;
        }

        foreach (var name in list.Removed)
        {
            int bytes = TextLengthBytes + Encoding.UTF8.GetByteCount(name);
            if (size + bytes > maxBytes && removed.Count + rooms.Count > 0)
                Cut(more: true);
            removed.Add(name);
            size += bytes;
        }
        foreach (var room in list.Rooms)
        {
            int bytes = TextLengthBytes + Encoding.UTF8.GetByteCount(room.Name) + ListingFlagsBytes;
            if (size + bytes > maxBytes && removed.Count + rooms.Count > 0)
                Cut(more: true);
            rooms.Add(room);
            size += bytes;
        }
        Cut(more: false);
        return pages;
    }
}
