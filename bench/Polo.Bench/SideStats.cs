using System.Globalization;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Riders;
using Polo.Game.Scenes;

namespace Polo.Bench;

/// <summary>
/// What each side of a match did with the ball: goals, shots (a hit in the attacking half that
/// sends the ball towards the rival end) and how many of them were on target (the ball's line
/// crosses the rival goal mouth), passes completed (the next touch is a team-mate's), and, sampled
/// twice a second while the ball is in play, the mean distance of the side's riders to the ball and
/// how often the whole side was within 15 m of it. The hitter is the nearest rider in a swing.
/// </summary>
internal sealed class SideStats
{
    public const float Crowd = 15f;
    private const int SampleFrames = 30;
    private const int ShotLookFrames = 3;

    public sealed class Side
    {
        public int Goals { get; set; }
        public int Shots { get; set; }
        public int OnTarget { get; set; }
        public int Passes { get; set; }
        public double DistanceSum { get; set; }
        public int DistanceCount { get; set; }
        public int Samples { get; set; }
        public int Crowded { get; set; }

        public void Add(Side o)
        {
            Goals += o.Goals;
            Shots += o.Shots;
            OnTarget += o.OnTarget;
            Passes += o.Passes;
            DistanceSum += o.DistanceSum;
            DistanceCount += o.DistanceCount;
            Samples += o.Samples;
            Crowded += o.Crowded;
        }

        public string Describe(int matches) => string.Create(CultureInfo.InvariantCulture,
            $"goals {Goals / (double)matches:F2}/match, shots {Shots / (double)matches:F1}/match, on target {OnTargetShare:F0} %, passes completed {Passes / (double)matches:F1}/match, mean distance to the ball {DistanceSum / Math.Max(1, DistanceCount):F1} m, whole side within {Crowd:F0} m {100.0 * Crowded / Math.Max(1, Samples):F1} % of samples");

        public double OnTargetShare => 100.0 * OnTarget / Math.Max(1, Shots);
    }

    public Side[] Sides { get; } = [new(), new()];

    private Player? lastHitter;
    private int pending;
    private int shooterTeam;
    private bool inAttackingHalf;

    public void Hit(Device device, Ball ball)
    {
        var at = ball.transform.position;
        var hitter = device.FindObjectsOfType<Player>()
            .OrderBy(p => p.riderAnimator?.GetBool(Player.HitParameter) == true ? 0 : 1)
            .ThenBy(p => p.HorizontalDistance(at))
            .FirstOrDefault();
        if (hitter is null || hitter.teamNumber is not (1 or 2)) return;
        if (lastHitter is not null && lastHitter != hitter && lastHitter.teamNumber == hitter.teamNumber) Sides[hitter.teamNumber - 1].Passes++;
        lastHitter = hitter;
        shooterTeam = hitter.teamNumber;
        inAttackingHalf = at.Z * TeamTactics.Attack(shooterTeam) > 0f;
        pending = ShotLookFrames;
    }

    public void Frame(Device device, Ball ball, int frame)
    {
        if (ball.IsResetting)
        {
            lastHitter = null;
            pending = 0;
            return;
        }
        if (pending > 0 && --pending == 0) Shot(ball);
        if (frame % SampleFrames != 0) return;
        var b = ball.transform.position;
        for (var team = 1; team <= 2; team++)
        {
            var side = Sides[team - 1];
            var all = true;
            var any = false;
            foreach (var badge in device.Require<RiderRoster>(nameof(SideStats)).Riders)
            {
                if (badge.team != team) continue;
                var p = badge.transform.position;
                var d = MathF.Sqrt((p.X - b.X) * (p.X - b.X) + (p.Z - b.Z) * (p.Z - b.Z));
                side.DistanceSum += d;
                side.DistanceCount++;
                all &= d < Crowd;
                any = true;
            }
            if (!any) continue;
            side.Samples++;
            if (all) side.Crowded++;
        }
    }

    private void Shot(Ball ball)
    {
        var v = ball.body?.velocity ?? default;
        var attack = TeamTactics.Attack(shooterTeam);
        if (!inAttackingHalf || v.Z * attack < 0.5f) return;
        var side = Sides[shooterTeam - 1];
        side.Shots++;
        var p = ball.transform.position;
        var end = attack * FieldLayout.HalfLength;
        var x = p.X + v.X / v.Z * (end - p.Z);
        if (MathF.Abs(x) < FieldLayout.GoalMouth / 2f) side.OnTarget++;
    }

    public void Goals(int team1, int team2)
    {
        Sides[0].Goals = team1;
        Sides[1].Goals = team2;
    }
}
