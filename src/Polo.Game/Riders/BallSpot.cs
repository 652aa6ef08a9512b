using System.Numerics;
using Polo.Game.Match;

namespace Polo.Game.Riders;

/// <summary>Where a player should look for the ball.</summary>
public static class BallSpot
{
    /// <summary>
    /// The ball itself while it is in play; after a goal, while it falls out of play through the
    /// turf, the spot it comes back to three seconds later.
    /// </summary>
    public static Vector3 Of(Ball ball) => ball.sphereCollider is { enabled: false } ? ball.position : ball.transform.position;
}
