namespace Polo.Game.Platform.Lumo;

/// <summary>A room as the room list reports it; <paramref name="Started"/>: its match is on.</summary>
public sealed record RoomInfo(string Name, bool IsOpen, bool IsVisible, int PlayerCount, int MaxPlayers, bool RemovedFromList, bool Started = false);
