namespace Polo.Game.Platform.Lumo;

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

    /// <summary>What the room was made with (a match's terms).</summary>
    public IReadOnlyList<Polo.Net.Protocol.RoomProperty> Properties => View.Properties;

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
