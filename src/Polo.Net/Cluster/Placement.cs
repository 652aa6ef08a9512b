namespace Polo.Net.Cluster;

/// <summary>Where a room is made or found: here, on another server (with the ticket that gets the client in), or nowhere.</summary>
public sealed record Placement(PlacementKind Kind, string Address = "", byte[]? Ticket = null, string Reason = "")
{
    public static readonly Placement Here = new(PlacementKind.Here);

    public static Placement Elsewhere(string address, byte[] ticket) => new(PlacementKind.Elsewhere, address, ticket);

    public static Placement Refused(string reason) => new(PlacementKind.Refused, Reason: reason);
}

public enum PlacementKind
{
    Here,
    Elsewhere,
    Refused,
}
