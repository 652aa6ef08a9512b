using System.Globalization;

namespace Polo.Net.Cluster;

/// <summary>
/// What a live server says of itself at each heartbeat: the protocol it speaks, where clients reach
/// it, how loaded it is (the larger of its shares of connections and rooms in use, per mille), and
/// the number of its latest room change, so a reader can tell it has missed one. The protocol comes
/// first: a server from before it was written reads this as no record at all, and sends nobody here.
/// </summary>
internal readonly record struct ServerRecord(string Id, string Protocol, string Address, int LoadPermille, long Seq)
{
    public const int Full = 1000;

    /// <summary>How a record written without a protocol is shown: it matches no server that writes one.</summary>
    public const string Unstated = "(unstated)";

    public bool IsFull => LoadPermille >= Full;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"p{Protocol}|{LoadPermille}|{Seq}|{Address}");

    public static bool TryParse(string id, string? text, out ServerRecord record)
    {
        record = default;
        if (text is null)
            return false;
        string protocol = Unstated;
        if (text.StartsWith('p'))
        {
            int bar = text.IndexOf('|');
            if (bar < 0)
                return false;
            protocol = text[1..bar];
            text = text[(bar + 1)..];
        }
        var parts = text.Split('|', 3);
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int load)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long seq)
            || parts[2].Length == 0)
            return false;
        record = new ServerRecord(id, protocol, parts[2], load, seq);
        return true;
    }
}
