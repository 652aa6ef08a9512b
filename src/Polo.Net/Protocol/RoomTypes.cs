namespace Polo.Net.Protocol;

/// <summary>The options a room is created with.</summary>
public sealed record RoomOptions
{
    public required string Name { get; init; }
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public byte MaxMembers { get; init; } = 4;

    /// <summary>When set, a leaving member's buffered calls and spawned objects stay in the room.</summary>
    public bool KeepLeaverContent { get; init; } = true;
}

/// <summary>A member of a room as every member sees it.</summary>
public sealed record MemberInfo(int Actor, string Nickname, int Tag, bool IsInactive = false)
{
    public override string ToString() => $"{Nickname} (actor {Actor})";
}

/// <summary>One room as the lobby lists it.</summary>
public sealed record RoomListing(string Name, bool IsOpen, bool IsVisible, int MemberCount, int MaxMembers)
{
    public bool IsListable => IsOpen && IsVisible;
}

/// <summary>A room-list report: a room that entered the client's list, or left it.</summary>
public sealed record RoomListChange(RoomListing Room, bool Removed)
{
    public string Name => Room.Name;
    public bool IsOpen => !Removed && Room.IsOpen;
    public bool IsVisible => !Removed && Room.IsVisible;
}
