using System.Globalization;
using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Riders;

namespace Polo.Bench;

/// <summary>
/// Every swing of a headless match, as the rider saw the ball when it began: the horse's pace, the
/// ball's place and motion in the rider's frame (ahead, to the right), the mallet head's place
/// likewise, and how long after the start the swing took the ball (empty for a miss). A hit is the
/// swinging rider's whose mallet head is nearest the ball.
/// </summary>
internal sealed class SwingLog
{
    public const string Header = "seed,t,classic,pace,ball_ahead,ball_right,ball_v_ahead,ball_v_right,head_ahead,head_right,hit_after";

    private sealed class Swing
    {
        public double Start { get; init; }
        public string Row { get; init; } = "";
        public double? HitAfter { get; set; }
    }

    private readonly Dictionary<Player, Swing> open = [];
    private readonly HashSet<Player> swinging = [];
    private readonly List<Swing> done = [];
    private int hits;

    public void Frame(Device device, Ball ball)
    {
        var now = device.Time.Time;
        var riders = device.FindObjectsOfType<Player>();
        if (ball.HitCount != hits)
        {
            hits = ball.HitCount;
            var hitter = riders.Where(p => p.IsSwinging).MinBy(p => Vector3.Distance(Head(p), ball.transform.position));
            if (hitter is not null && open.TryGetValue(hitter, out var s) && s.HitAfter is null) s.HitAfter = now - s.Start;
        }
        foreach (var p in riders)
        {
            if (!p.IsSwinging)
            {
                swinging.Remove(p);
                continue;
            }
            if (!swinging.Add(p)) continue;
            if (open.Remove(p, out var before)) done.Add(before);
            var f = p.transform.forward;
            var ahead = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
            var right = new Vector3(ahead.Z, 0f, -ahead.X);
            var toBall = ball.transform.position - p.transform.position;
            var v = ball.body?.velocity ?? Vector3.Zero;
            var head = Head(p) - p.transform.position;
            var pace = p.GetComponent<HorseMotion>()?.Speed ?? 0f;
            open[p] = new Swing
            {
                Start = now,
                Row = string.Create(CultureInfo.InvariantCulture,
                    $"{now:F2},{p.TeamBrain is null},{pace:F2},{Vector3.Dot(toBall, ahead):F2},{Vector3.Dot(toBall, right):F2},{Vector3.Dot(v, ahead):F2},{Vector3.Dot(v, right):F2},{Vector3.Dot(head, ahead):F2},{Vector3.Dot(head, right):F2}"),
            };
        }
    }

    public IEnumerable<string> Rows(int seed) =>
        done.Concat(open.Values).Select(s => string.Create(CultureInfo.InvariantCulture, $"{seed},{s.Row},{s.HitAfter:F3}"));

    private static Vector3 Head(Player p) =>
        p.GetComponentInChildren<MalletHit>(includeInactive: true)?.transform.position ?? p.transform.position;
}
