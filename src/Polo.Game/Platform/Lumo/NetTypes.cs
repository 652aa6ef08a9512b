using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

/// <summary>A member of the current room as the game sees it.</summary>
public sealed record NetPlayer(int ActorNumber, string NickName, int Tag, bool IsMasterClient, bool IsLocal, bool IsInactive)
{
    internal static NetPlayer From(MemberInfo m, int host, int local) =>
        new(m.Actor, m.Nickname, m.Tag, m.Actor == host, m.Actor == local, m.IsInactive);
}

/// <summary>A room as the room list reports it.</summary>
public sealed record RoomInfo(string Name, bool IsOpen, bool IsVisible, int PlayerCount, int MaxPlayers, bool RemovedFromList);

/// <summary>How a room is made; the defaults are the game's tournament rooms.</summary>
public sealed record LumoRoomOptions
{
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public byte MaxPlayers { get; init; } = 4;

    /// <summary>False keeps a leaving member's buffered calls and spawned objects in the room.</summary>
    public bool CleanupCacheOnLeave { get; init; }
}

/// <summary>The room this member is in.</summary>
public sealed class NetRoom
{
    private readonly LumoNetwork network;

    internal NetRoom(LumoNetwork network) => this.network = network;

    private Polo.Net.Client.RoomView View => network.Client.Room ?? throw new InvalidOperationException("Not in a room.");

    public string Name => View.Name;
    public int PlayerCount => View.MemberCount;
    public byte MaxPlayers => View.MaxMembers;
    public bool IsVisible => View.IsVisible;

    /// <summary>Only the host may change it; the server checks.</summary>
    public bool IsOpen
    {
        get => View.IsOpen;
        set => network.Client.SetRoomOpen(value);
    }

    /// <summary>Members in the order the service keeps them (order of arrival).</summary>
    public IReadOnlyList<NetPlayer> Players =>
        [.. View.Members.Select(m => NetPlayer.From(m, View.HostActor, network.Client.ActorNumber))];
}
