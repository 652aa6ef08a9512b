namespace Polo.Net.Protocol;

/// <summary>
/// One named value a room is created with, the same for every member and kept by the server for
/// the room's life, so whoever hosts it next reads what it was made for.
/// </summary>
public readonly record struct RoomProperty(string Key, NetValue Value);
