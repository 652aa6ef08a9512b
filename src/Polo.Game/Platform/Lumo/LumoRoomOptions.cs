namespace Polo.Game.Platform.Lumo;

/// <summary>How a room is made; the defaults are the game's tournament rooms.</summary>
public sealed record LumoRoomOptions
{
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public byte MaxPlayers { get; init; } = 4;

    /// <summary>False keeps a leaving member's buffered calls and spawned objects in the room.</summary>
    public bool CleanupCacheOnLeave { get; init; }

    /// <summary>What the room is made for, the same for every member and every host it has.</summary>
    public IReadOnlyList<Polo.Net.Protocol.RoomProperty> Properties { get; init; } = [];
}
