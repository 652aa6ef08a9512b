namespace Polo.Net.Protocol;

/// <summary>One room as the lobby lists it.</summary>
public sealed record RoomListing(string Name, bool IsOpen, bool IsVisible, int MemberCount, int MaxMembers)
{
    public bool IsListable => IsOpen && IsVisible;
}
