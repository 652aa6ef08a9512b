/*
 * Parses text into a host and port, and formats the pair back with brackets around a host that
 * holds colons.
 */
using System.Globalization;

namespace Polo.Net;

/// <summary>HOST:PORT as users and the cluster write it; an IPv6 host may stand in brackets.</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = default;
        // The last colon splits, so ::1:80 gives host ::1 and port 80; null text gives -1 and is
        // refused below.
        int colon = text?.LastIndexOf(':') ?? -1;
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            || port is <= 0 or > 65535)
            return false;
        string host = text![..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
            host = host[1..^1];
        // Only brackets around nothing, as in []:80, get here empty.
        if (host.Length == 0)
            return false;
        address = new ServerAddress(host, port);
        return true;
    }

    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
