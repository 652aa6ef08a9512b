using Polo.Net.Protocol;

namespace Polo.Game.Net;

/// <summary>
/// One row of the remote-call table: the operation's name, which is also its handler's name; the
/// kinds of its arguments, in order; and whether only the host sends it, which the room service
/// then enforces (a member cannot tell the others the time, the score or its own reward).
/// </summary>
public sealed record RemoteCall(string Name, IReadOnlyList<NetValueKind> Args, bool HostOnly);
