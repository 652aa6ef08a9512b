using System.Numerics;

namespace Polo.Game.Riders;

/// <summary>
/// The places and aims of team play, on the ground plane (x, and z as the second coordinate):
/// where the keeper, the defender and the attackers off the ball stand, and where a striker sends
/// the ball. Nothing here reads the scene, so each can be tried on fixed positions.
/// </summary>
public static class TeamTactics
{
    /// <summary>The way a team attacks along z: team 1 defends the -z end.</summary>
    public static float Attack(int team) => team == 1 ? 1f : -1f;

    public static Vector2 OwnGoal(TeamPlaySettings s, int team) => new(0f, -Attack(team) * s.halfLength);

    public static Vector2 RivalGoal(TeamPlaySettings s, int team) => new(0f, Attack(team) * s.halfLength);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A facing on the ground, one long; straight up or down reads as +z.</summary>
    public static Vector2 Heading(Vector3 forward)
    {
        var f = Flat(forward);
        return f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : new Vector2(0f, 1f);
    }

    /// <summary>A point kept inside the boards.</summary>
    public static Vector2 Inside(TeamPlaySettings s, Vector2 p) => new(
        Math.Clamp(p.X, -s.halfWidth + s.boardMargin, s.halfWidth - s.boardMargin),
        Math.Clamp(p.Y, -s.halfLength + s.boardMargin, s.halfLength - s.boardMargin));

    /// <summary>
    /// In front of the mouth on the line from the middle of the goal to the ball; where a ball
    /// rolls at the goal, on the ball's path instead, always inside the posts.
    /// </summary>
    /// <remarks>
    /// A horse cannot step sideways, so for a rolling ball the keeper takes the point of its path
    /// nearest to where the keeper is, up to twice its depth out: a short ride across the path.
    /// </remarks>
    public static Vector2 KeeperSpot(TeamPlaySettings s, int team, Vector2 ball, Vector2 ballVelocity, Vector2? keeper = null)
    {
        var goal = OwnGoal(s, team);
        var a = Attack(team);
        var z = goal.Y + a * s.keeperDepth;
        var x = ball.X * s.keeperDepth / MathF.Max(s.keeperDepth, MathF.Abs(ball.Y - goal.Y));
        var towards = -a * ballVelocity.Y;
        if (towards > 1f && MathF.Abs(ball.Y - z) > 0.5f)
        {
            x = ball.X + ballVelocity.X / ballVelocity.Y * (z - ball.Y);
            if (keeper is { } at)
            {
                var along = Vector2.Normalize(ballVelocity);
                var nearest = ball + along * MathF.Max(0f, Vector2.Dot(at - ball, along));
                var depth = (nearest.Y - goal.Y) * a;
                if (depth > 1f && depth < 2f * s.keeperDepth) (x, z) = (nearest.X, nearest.Y);
            }
        }
        var post = s.goalMouth / 2f - s.keeperPostMargin;
        return new Vector2(Math.Clamp(x, -post, post), z);
    }

    /// <summary>Between the ball and its own goal, a share of the way back, never on top of the ball nor far from it.</summary>
    public static Vector2 DefenderSpot(TeamPlaySettings s, int team, Vector2 ball)
    {
        var goal = OwnGoal(s, team);
        var back = goal - ball;
        var length = back.Length();
        if (length < 1e-3f) return Inside(s, goal);
        var along = Math.Clamp(length * s.defenderShare, MathF.Min(s.defenderNear, length), s.defenderFar);
        return Inside(s, ball + back / length * along);
    }

    /// <summary>
    /// Places for the attackers off the ball, best first: ahead of it towards the rival goal on the
    /// open side, across the field level with it, and behind it; spread so a pass can reach them.
    /// </summary>
    public static Vector2[] SupportSpots(TeamPlaySettings s, int team, Vector2 ball)
    {
        var a = Attack(team);
        var open = ball.X > 0f ? -1f : 1f;
        var ahead = new Vector2(ball.X + open * s.supportAcross * 0.6f, ball.Y + a * s.supportAhead);
        // Ahead of the ball, but not on the rival goal line.
        ahead.Y = a > 0 ? MathF.Min(ahead.Y, s.halfLength - s.keeperDepth * 2f) : MathF.Max(ahead.Y, -s.halfLength + s.keeperDepth * 2f);
        var across = new Vector2(ball.X + open * s.supportAcross, ball.Y + a * s.supportAhead * 0.3f);
        var behind = new Vector2(ball.X * 0.5f - open * s.supportAcross * 0.5f, ball.Y - a * s.supportBehind);
        var farAhead = new Vector2(-open * s.supportAcross * 0.5f, ahead.Y);
        return [Inside(s, ahead), Inside(s, across), Inside(s, behind), Inside(s, farAhead)];
    }

    /// <summary>
    /// Where a striker sends the ball: at the rival goal mouth when in range; otherwise to the
    /// team-mate who is best placed (nearer the goal by a good margin, within reach, with no rival
    /// on him or across the line), ahead of where he rides; otherwise on towards the rival goal.
    /// </summary>
    public static TeamAim ChooseAim(TeamPlaySettings s, int team, Vector2 ball,
        IReadOnlyList<(Vector2 At, Vector2 Velocity)> mates, IReadOnlyList<Vector2> rivals)
    {
        var goal = RivalGoal(s, team);
        var toGoal = Vector2.Distance(ball, goal);
        if (toGoal <= s.shotRange) return new TeamAim(ShotPoint(s, team, ball), Shot: true, Pass: false);

        var best = float.NegativeInfinity;
        Vector2? pass = null;
        foreach (var (at, velocity) in mates)
        {
            var distance = Vector2.Distance(ball, at);
            var gain = toGoal - Vector2.Distance(at, goal);
            if (distance < s.passNear || distance > s.passFar || gain < s.passGain) continue;
            var lead = at + velocity * s.passLead;
            if (!Open(s, ball, lead, rivals)) continue;
            var score = gain - s.passLengthCost * distance;
            if (score <= best) continue;
            best = score;
            pass = lead;
        }
        return pass is { } to ? new TeamAim(Inside(s, to), Shot: false, Pass: true) : new TeamAim(goal, Shot: false, Pass: false);
    }

    /// <summary>A point inside the posts, on the side of the mouth nearer the ball, so the angle is widest.</summary>
    public static Vector2 ShotPoint(TeamPlaySettings s, int team, Vector2 ball)
    {
        var post = s.goalMouth / 2f - s.shotPostMargin;
        return new Vector2(Math.Clamp(ball.X * s.shotSideShare, -post, post), RivalGoal(s, team).Y);
    }

    /// <summary>Whether the line crosses the end line between the posts of that goal.</summary>
    public static bool OnTarget(TeamPlaySettings s, Vector2 from, Vector2 direction, Vector2 goal)
    {
        if (MathF.Abs(direction.Y) < 1e-4f || MathF.Sign(direction.Y) != MathF.Sign(goal.Y - from.Y)) return false;
        var x = from.X + direction.X / direction.Y * (goal.Y - from.Y);
        return MathF.Abs(x) < s.goalMouth / 2f;
    }

    private static bool Open(TeamPlaySettings s, Vector2 from, Vector2 to, IReadOnlyList<Vector2> rivals)
    {
        foreach (var r in rivals)
        {
            if (Vector2.Distance(r, to) < s.passOpen) return false;
            if (DistanceToSegment(r, from, to) < s.passLineOpen) return false;
        }
        return true;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The angle from one heading to another in degrees, positive when the second lies to the right.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var right = new Vector2(from.Y, -from.X);
        return MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, from)) * 180f / MathF.PI;
    }
}
