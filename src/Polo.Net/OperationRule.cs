using Polo.Net.Protocol;

namespace Polo.Net;

/// <summary>
/// One remote operation as the server sees it: its name (for the log and the protocol file), the
/// kinds of its arguments in order (null: not checked), whether only the room's host sends it, and
/// how often one member may send it (null: as often as the connection's own limit allows).
/// </summary>
public sealed record OperationRule(string Name, IReadOnlyList<NetValueKind>? Args = null, bool HostOnly = false, CallRate? Rate = null)
{
    public bool Equals(OperationRule? other) => other is not null && Name == other.Name && HostOnly == other.HostOnly
        && Rate == other.Rate
        && (Args is null ? other.Args is null : other.Args is not null && Args.SequenceEqual(other.Args));

    public override int GetHashCode() => HashCode.Combine(Name, HostOnly, Args?.Count ?? -1);

    /// <summary>Whether the arguments are of the kinds this operation takes.</summary>
    public bool Fits(IReadOnlyList<NetValue> args)
    {
        if (Args is null)
            return true;
        if (args.Count != Args.Count)
            return false;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i].Kind != Args[i])
                return false;
        }
        return true;
    }
}
