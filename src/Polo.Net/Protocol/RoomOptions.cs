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

    /// <summary>What the room is made for (a match's terms), read by every member; at most <see cref="NetLimits.MaxRoomProperties"/>.</summary>
    public IReadOnlyList<RoomProperty> Properties { get; init; } = [];

    public bool Equals(RoomOptions? other) => other is not null && Name == other.Name && IsVisible == other.IsVisible
        && IsOpen == other.IsOpen && MaxMembers == other.MaxMembers && KeepLeaverContent == other.KeepLeaverContent
        && Properties.SequenceEqual(other.Properties);

    public override int GetHashCode() => HashCode.Combine(Name, MaxMembers, Properties.Count);
}
