namespace Polo.Game.Net;

/// <summary>One row of the remote-call table: the operation's name, which is also its handler's name.</summary>
public sealed record RemoteCall(string Name);
