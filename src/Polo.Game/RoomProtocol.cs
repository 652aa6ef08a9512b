using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Net;

namespace Polo.Game;

/// <summary>
/// What the room service must know of this game to hold its members to it: the remote-call table,
/// the scenes a host loads for everybody, and the one template any member may take over (the ball,
/// before a throw). The embedded server is given it; the dedicated server reads the same from the
/// protocol file shipped beside it, which a test keeps equal to this.
/// </summary>
public static class RoomProtocol
{
    public static ProtocolPolicy Policy { get; } = new(
        RemoteCalls.All.Select(c => new OperationRule(c.Name, c.Args, c.HostOnly, c.Rate)),
        scenes: [SceneIndices.Menu, SceneIndices.Match],
        transferable: [BallAvatar.BallTemplate]);
}
