using System.Globalization;

namespace Polo.Net.Cluster;

/// <summary>
/// What a live server says of itself at each heartbeat: where clients reach it, how loaded it is
/// (the larger of its shares of connections and rooms in use, per mille),
/// and the number of its latest room change, so a reader can tell it has missed one.
/// </summary>
internal readonly record struct ServerRecord(string Id, string Address, int LoadPermille, long Seq)
{
    public const int Full = 1000;

    public bool IsFull => LoadPermille >= Full;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{LoadPermille}|{Seq}|{Address}");

    public static bool TryParse(string id, string? text, out ServerRecord record)
    {
        record = default;
        if (text is null)
            return false;
        var parts = text.Split('|', 3);
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int load)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long seq)
            || parts[2].Length == 0)
            return false;
        record = new ServerRecord(id, parts[2], load, seq);
        return true;
    }
}
