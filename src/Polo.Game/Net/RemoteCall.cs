using Polo.Net;
using Polo.Net.Protocol;

namespace Polo.Game.Net;

/// <summary>
/// One row of the remote-call table: the operation's name, which is also its handler's name; the
/// kinds of its arguments, in order; whether only the host sends it, which the room service then
/// enforces (a member cannot tell the others the time, the score or its own reward); and whether it
/// carries a value every frame, so that only its latest value need reach the others, at the network
/// rate (every other call is an event: never dropped, merged or reordered); and how often one member
/// may send it, which the room service enforces too (null: no limit of its own).
/// </summary>
public sealed record RemoteCall(string Name, IReadOnlyList<NetValueKind> Args, bool HostOnly, bool PerFrame = false, CallRate? Rate = null);
