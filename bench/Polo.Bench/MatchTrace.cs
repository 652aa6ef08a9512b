using System.Globalization;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Riders;
using Polo.Game.Scenes;

namespace Polo.Bench;

/// <summary>
/// What tuning the field needs to see of an all-computer match: the ball and every rider every five
/// seconds (team, chasing or riding back, place, distance to the ball, pace), every frame for three
/// seconds from a chosen time, and where each hit sent the ball (towards which end, how far from it,
/// on target, wide, or out at the side).
/// </summary>
internal sealed class MatchTrace(int detailFrom)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly List<string> shots = [];
    private int pendingShot;
    private string hitter = "";

    /// <summary>A hit this frame: who was nearest, and a look at where the ball goes a few frames on.</summary>
    public void Hit(Device device, Ball ball)
    {
        pendingShot = 3;
        var at = ball.transform.position;
        hitter = device.FindObjectsOfType<Player>().OrderBy(p => p.HorizontalDistance(at)).First().name;
    }

    public void Frame(Device device, Ball ball, int frame)
    {
        if (pendingShot > 0 && --pendingShot == 0) Shot(ball);
        var t = device.Time.Time;
        if (frame % 300 != 0 && !(detailFrom > 0 && t > detailFrom && t < detailFrom + 3 && frame % 5 == 0)) return;
        var b = ball.transform.position;
        var riders = device.FindObjectsOfType<Player>()
            .Select(p => string.Create(Inv, $"{p.teamNumber}{(p.TeamBrain is { } brain ? brain.Role.ToString()[..1] : p.approached ? "r" : "c")}({p.transform.position.X:F0},{p.transform.position.Z:F0}) d{p.HorizontalDistance(b):F1} s{p.moveSpeed:F1}"));
        Console.WriteLine(string.Create(Inv, $"    t {t:F0}: ball ({b.X:F1},{b.Y:F1},{b.Z:F1}) v {ball.body?.velocity.Length() ?? 0:F1}; ") + string.Join(" ", riders));
    }

    private void Shot(Ball ball)
    {
        var p = ball.transform.position;
        var v = ball.body?.velocity ?? default;
        if (MathF.Abs(v.Z) < 0.5f)
        {
            shots.Add($"{hitter} sideways");
            return;
        }
        var end = MathF.Sign(v.Z) * FieldLayout.HalfLength;
        var x = p.X + v.X / v.Z * (end - p.Z);
        var far = MathF.Abs(end - p.Z);
        var where = MathF.Abs(x) < FieldLayout.GoalMouth / 2f ? "on target" : MathF.Abs(x) < FieldLayout.HalfWidth ? "wide" : "at the side";
        shots.Add($"{hitter} towards {(v.Z > 0 ? "+z" : "-z")} from {(far < 20 ? "near" : far < 40 ? "mid" : "far")}: {where}");
    }

    public void Summary(Device device, double quietFrom)
    {
        Console.WriteLine(string.Create(Inv, $"    longest stretch without a touch from t {quietFrom:F0}; swings {device.Log.Count(Player.ApproachLog)}"));
        foreach (var g in shots.GroupBy(s => s).OrderBy(g => g.Key)) Console.WriteLine($"    shot {g.Key}: {g.Count()}");
    }
}
