namespace Polo.Net.Protocol;

/// <summary>
/// What a server tells the members of a room about the room itself, by code: the game says it in
/// its own words, and a server cannot put text of its choosing, or of any size, on a player's screen.
/// </summary>
public enum ServerNotice : byte
{
    /// <summary>
    /// Another server took this room's name while this one was cut off from the directory; the match
    /// plays on to its end, but nobody else can find or join the room.
    /// </summary>
    NameTaken = 1,
}
