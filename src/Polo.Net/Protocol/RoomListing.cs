namespace Polo.Net.Protocol;

/// <summary>One room as the lobby lists it; <paramref name="Started"/>: its host has loaded a scene for everybody (the match is on).</summary>
public sealed record RoomListing(string Name, bool IsOpen, bool IsVisible, int MemberCount, int MaxMembers, bool Started = false)
{
    public bool IsListable => IsOpen && IsVisible;
}
