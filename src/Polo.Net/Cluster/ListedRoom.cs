using Polo.Net.Protocol;

namespace Polo.Net.Cluster;

/// <summary>A room of another server as the lobby should now show it; no listing means it left the list.</summary>
public readonly record struct ListedRoom(string Name, RoomListing? Listing);
