namespace Polo.Net.Cluster;

/// <summary>Where the directory keeps what: every key starts with the cluster's prefix.</summary>
internal sealed class DirectoryKeys(string prefix)
{
    /// <summary>Ids of servers that registered; a dead one is dropped by whoever notices its record gone.</summary>
    public string Servers { get; } = prefix + "servers";

    /// <summary>Room changes of every server, as <see cref="RoomChange"/> texts.</summary>
    public string Channel { get; } = prefix + "changes";

    /// <summary>A server's <see cref="ServerRecord"/>; it expires unless the heartbeat renews it.</summary>
    public string Server(string id) => prefix + "server:" + id;

    /// <summary>A server's visible rooms: name to listing text.</summary>
    public string Rooms(string id) => prefix + "rooms:" + id;

    /// <summary>Which server holds the room of this name, hidden rooms included; claimed with set-if-absent.</summary>
    public string Name(string room) => prefix + "name:" + room;

    /// <summary>Under the id of the server it is for, so no other server can use it up by asking.</summary>
    public string Ticket(string serverId, byte[] ticket) => prefix + "ticket:" + serverId + ":" + Convert.ToHexString(ticket);
}
