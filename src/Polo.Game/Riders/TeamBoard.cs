using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;

namespace Polo.Game.Riders;

/// <summary>
/// The team talk of the team-play riders steered on this device, once a frame for both sides:
/// who keeps goal, who defends, who goes for the ball and where the others stand. One striker a
/// side, unless it is beaten (a rival is well nearer the ball, or the ball is behind it): then the
/// next best goes too. A team-mate a person rides counts where it is; the nearest to the ball
/// among them, right on it, is left the ball.
/// </summary>
public sealed class TeamBoard
{
    /// <summary>A person this close to the ball is on it, and the computer leaves it to him.</summary>
    public const float PersonOnBall = 3f;

    private sealed class Seat
    {
        public Player Rider { get; set; } = null!;
        public RiderBadge Badge { get; set; } = null!;
        public Vector2 At { get; set; }
        public Vector2 Heading { get; set; }
        public Vector2 Velocity { get; set; }
        public bool Thinking => Rider.TeamBrain is not null;
    }

    private readonly Dictionary<RiderBadge, Player?> riders = [];
    private readonly List<Seat> seats = [];
    private readonly List<Seat> spare = [];
    private readonly List<(Vector2 At, Vector2 Velocity)> mates = [];
    private readonly List<Vector2> rivals = [];
    private readonly List<Seat> free = [];
    private readonly Player?[] keepers = new Player?[3];
    private readonly Player?[] defenders = new Player?[3];
    private readonly Player?[] strikers = new Player?[3];
    private readonly Device device;
    private int frame = -1;

    private readonly RiderRoster roster;

    public TeamBoard(Device device, RiderRoster roster) => (this.device, this.roster) = (device, roster);

    /// <summary>Hands every team-play rider its order for this frame; the first rider to ask in a frame does it for all.</summary>
    public void Plan(Ball ball, TeamPlaySettings s)
    {
        if (frame == device.Time.FrameCount) return;
        frame = device.Time.FrameCount;
        Gather();
        var at = TeamTactics.Flat(ball.transform.position);
        var velocity = ball.body is { } body ? TeamTactics.Flat(body.velocity) : Vector2.Zero;
        PlanSide(1, at, velocity, s);
        PlanSide(2, at, velocity, s);
    }

    private void Gather()
    {
        spare.AddRange(seats);
        seats.Clear();
        foreach (var badge in roster.Riders)
        {
            if (!riders.TryGetValue(badge, out var rider)) riders[badge] = rider = badge.GetComponent<Player>();
            if (rider is null || badge.team is not (1 or 2)) continue;
            Seat seat;
            if (spare.Count > 0)
            {
                seat = spare[^1];
                spare.RemoveAt(spare.Count - 1);
            }
            else seat = new Seat();
            seat.Rider = rider;
            seat.Badge = badge;
            seat.At = TeamTactics.Flat(rider.transform.position);
            seat.Heading = TeamTactics.Heading(rider.transform.forward);
            seat.Velocity = seat.Heading * (badge.Motion?.Speed ?? 0f);
            seats.Add(seat);
        }
    }

    private void PlanSide(int team, Vector2 ball, Vector2 ballVelocity, TeamPlaySettings s)
    {
        var size = 0;
        var thinking = 0;
        rivals.Clear();
        foreach (var seat in seats)
        {
            if (seat.Badge.team != team) rivals.Add(seat.At);
            else
            {
                size++;
                if (seat.Thinking) thinking++;
            }
        }
        if (thinking == 0) return;

        var keeper = size >= 2 ? Keep(keepers, team, null, seat => seat.Rider.goalKeeper ? -1f : Vector2.Distance(seat.At, TeamTactics.OwnGoal(s, team))) : null;
        keepers[team] = keeper?.Rider;
        var defender = size >= 3 ? Keep(defenders, team, keeper, seat => Vector2.Distance(seat.At, TeamTactics.DefenderSpot(s, team, ball))) : null;
        defenders[team] = defender?.Rider;

        // A ball rolling at the goal is met in the mouth, on its path; one lying near it is cleared.
        var ownGoal = TeamTactics.OwnGoal(s, team);
        var keeperMayGo = Vector2.Distance(ball, ownGoal) < s.keeperClearRadius
            && Vector2.Dot(ballVelocity, Vector2.Normalize(ownGoal - ball)) < s.keeperWaitsPace;
        Seat? striker = null, second = null;
        float best = float.PositiveInfinity, next = float.PositiveInfinity;
        Seat? person = null;
        foreach (var seat in seats)
        {
            if (seat.Badge.team != team) continue;
            if (!seat.Thinking)
            {
                if (Vector2.Distance(seat.At, ball) < PersonOnBall) person = seat;
                continue;
            }
            if (seat == keeper && !keeperMayGo) continue;
            var cost = StrikeCost(s, team, seat, ball);
            if (seat.Rider == strikers[team]) cost -= s.strikerHold;
            if (cost < best)
            {
                (second, next) = (striker, best);
                (striker, best) = (seat, cost);
            }
            else if (cost < next) (second, next) = (seat, cost);
        }
        strikers[team] = striker?.Rider;
        var lead = person ?? striker;
        if (person is not null) (second, striker) = (striker, null);
        if (lead is null || !Beaten(s, lead, ball)) second = null;

        mates.Clear();
        foreach (var seat in seats)
        {
            if (seat.Badge.team == team && seat != keeper) mates.Add((seat.At, seat.Velocity));
        }

        free.Clear();
        foreach (var seat in seats)
        {
            if (seat.Badge.team != team || !seat.Thinking) continue;
            if (seat == striker || seat == second)
            {
                var aim = TeamTactics.ChooseAim(s, team, ball, mates, rivals);
                if (seat == keeper && !aim.Shot && !aim.Pass) aim = aim with { Point = Clearance(s, team, ball) };
                seat.Rider.TeamBrain!.Order = new TeamOrder(TeamRole.Striker, ball, aim);
            }
            else if (seat == keeper) Order(seat, TeamRole.Keeper, TeamTactics.KeeperSpot(s, team, ball, ballVelocity, seat.At));
            else if (seat == defender) Order(seat, TeamRole.Defender, TeamTactics.DefenderSpot(s, team, ball));
            else free.Add(seat);
        }

        // The free attackers take the support places, best place first, each to the nearest of them.
        var spots = TeamTactics.SupportSpots(s, team, ball);
        for (var i = 0; i < spots.Length && free.Count > 0; i++)
        {
            var nearest = 0;
            for (var j = 1; j < free.Count; j++)
            {
                if (Vector2.Distance(free[j].At, spots[i]) < Vector2.Distance(free[nearest].At, spots[i])) nearest = j;
            }
            Order(free[nearest], TeamRole.Support, spots[i]);
            free.RemoveAt(nearest);
        }
        foreach (var seat in free) Order(seat, TeamRole.Support, spots[^1]);
    }

    private static void Order(Seat seat, TeamRole role, Vector2 spot) =>
        seat.Rider.TeamBrain!.Order = new TeamOrder(role, spot, default);

    /// <summary>The rider who had the role keeps it while it plays on; otherwise the one that fits best.</summary>
    /// <remarks>A fit below zero is a claim: such a rider (the template's goalkeeper) takes the role even from a holder.</remarks>
    private Seat? Keep(Player?[] holders, int team, Seat? taken, Func<Seat, float> fit)
    {
        Seat? best = null, holder = null;
        var bestFit = float.PositiveInfinity;
        foreach (var seat in seats)
        {
            if (seat.Badge.team != team || !seat.Thinking || seat == taken) continue;
            if (seat.Rider == holders[team]) holder = seat;
            var f = fit(seat);
            if (f < bestFit) (best, bestFit) = (seat, f);
        }
        return holder is not null && (bestFit >= 0f || fit(holder) < 0f) ? holder : best;
    }

    /// <summary>Seconds to a point behind the ball on its way to the rival goal: the ride, and the turn to start it.</summary>
    private static float StrikeCost(TeamPlaySettings s, int team, Seat seat, Vector2 ball)
    {
        var toGoal = TeamTactics.RivalGoal(s, team) - ball;
        var u = toGoal.LengthSquared() > 1e-6f ? Vector2.Normalize(toGoal) : new Vector2(0f, TeamTactics.Attack(team));
        var approach = ball - u * s.strikeApproach;
        var way = approach - seat.At;
        var turn = way.LengthSquared() > 1e-6f ? MathF.Abs(TeamTactics.SignedAngle(seat.Heading, way)) : 0f;
        return way.Length() / s.gallop + turn / s.turnDegreesPerSecond;
    }

    private bool Beaten(TeamPlaySettings s, Seat lead, Vector2 ball)
    {
        var distance = Vector2.Distance(lead.At, ball);
        if (Vector2.Dot(ball - lead.At, lead.Heading) < -s.beatenBehind && distance < s.beatenWithin) return true;
        foreach (var r in rivals)
        {
            if (Vector2.Distance(r, ball) + s.beatenMargin < distance) return true;
        }
        return false;
    }

    /// <summary>A keeper with nobody to pass to sends the ball out towards the wing on its side, upfield.</summary>
    private static Vector2 Clearance(TeamPlaySettings s, int team, Vector2 ball) =>
        TeamTactics.Inside(s, new Vector2((ball.X >= 0f ? 1f : -1f) * s.halfWidth * s.clearanceWide, ball.Y + TeamTactics.Attack(team) * s.clearanceAhead));
}
