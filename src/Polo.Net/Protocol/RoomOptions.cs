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
