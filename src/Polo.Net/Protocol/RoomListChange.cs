namespace Polo.Net.Protocol;

/// <summary>A room-list report: a room that entered the client's list, or left it.</summary>
public sealed record RoomListChange(RoomListing Room, bool Removed)
{
    public string Name => Room.Name;
    public bool IsOpen => !Removed && Room.IsOpen;
    public bool IsVisible => !Removed && Room.IsVisible;
}
