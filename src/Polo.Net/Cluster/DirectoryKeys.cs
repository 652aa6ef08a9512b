namespace Polo.Net.Cluster;

/// <summary>
/// Where the directory keys what: every key starts with the cluster's prefix, in braces. On a Redis
/// Cluster the braces are the hash tag, so every key of one cluster of servers is in one slot: the
/// transaction that registers a server, the script that renews all of its names and the read of
/// every record touch several keys at once, which a Redis Cluster allows only within a slot. A name
/// must be found by the name alone, so names cannot be spread by their server.
/// </summary>
internal sealed class DirectoryKeys(string cluster)
{
    private readonly string prefix = "{" + cluster + "}";

    /// <summary>Ids of servers that registered; a dead one is dropped by whoever notices its record gone.</summary>
    public string Servers { get; } = "{" + cluster + "}servers";

    /// <summary>Room changes of every server, as <see cref="RoomChange"/> texts.</summary>
    public string Channel { get; } = "{" + cluster + "}changes";

    /// <summary>A server's <see cref="ServerRecord"/>; it expires unless the heartbeat renews it.</summary>
    public string Server(string id) => prefix + "server:" + id;

    /// <summary>A server's visible rooms: name to listing text.</summary>
    public string Rooms(string id) => prefix + "rooms:" + id;

    /// <summary>Which server holds the room of this name, hidden rooms included; claimed with set-if-absent.</summary>
    public string Name(string room) => prefix + "name:" + room;

    /// <summary>Under the id of the server it is for, so no other server can use it up by asking.</summary>
    public string Ticket(string serverId, byte[] ticket) => prefix + "ticket:" + serverId + ":" + Convert.ToHexString(ticket);
}
