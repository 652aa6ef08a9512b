using System.Numerics;
using Polo.Engine.Replay;

namespace Polo.Game.Presentation;

/// <summary>
/// Where a camera that follows a replayed ball wants to be: behind the way the ball has been
/// going over the last moment, and above it. A ball at rest keeps the last way it went, so the
/// view does not spin round a still ball.
/// </summary>
public sealed class BallChase(float back, float height)
{
    /// <summary>How far back the ball's way is judged from, in seconds of the replay.</summary>
    public const double WaySeconds = 0.25;

    private const float LeastWaySquared = 0.04f;

    private Vector3 heading = Vector3.UnitZ;

    public Vector3 Wanted(DrawnPlayback playback, int track, Vector3 ball)
    {
        var way = ball - playback.History.PoseAt(track, playback.Position - WaySeconds).Position;
        way.Y = 0f;
        if (way.LengthSquared() > LeastWaySquared) heading = Vector3.Normalize(way);
        return ball - heading * back + Vector3.UnitY * height;
    }
}
