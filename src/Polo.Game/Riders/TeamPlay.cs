using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;

namespace Polo.Game.Riders;

/// <summary>
/// One computer rider playing for its team: it takes the order the team board gives it and rides
/// with what a person has, the stick (<see cref="Player.RunAxis"/> through the rider's own
/// controls, so the same paces and turning) and the hit, one call a swing. A striker comes at the
/// ball along the line of its shot with the ball on its mallet side and swings only when facing
/// down that line; everyone swings at a ball that is about to pass its mallet when the hit would
/// send it upfield or at the rival goal.
/// </summary>
public sealed class TeamPlay
{
    /// <summary>Slowest pace while turning or lining up, as a share of the stick: the stick never rests at zero then, which would stop the turn.</summary>
    public const float CreepStick = 0.06f;

    /// <summary>A ball keeps about this share of its pace over the strike's lead (its drag is half a second).</summary>
    private const float BallCarry = 0.85f;

    /// <summary>A hit adds this pace along the facing (the ball's force over one physics step, on a ball of 1 kg).</summary>
    private const float HitPace = Ball.HitForce * FrameTime.FixedStep;

    private readonly Player rider;
    private readonly TeamPlaySettings s;
    private readonly HorseMotion? motion;
    private readonly float hand;
    private readonly float reach;
    private double swingEnds = double.NegativeInfinity;

    private readonly TeamBoard board;
    private readonly RiderRoster roster;

    public TeamPlay(Player rider, TeamPlaySettings settings)
    {
        board = rider.Device.Require<TeamBoard>(rider);
        roster = rider.Device.Require<RiderRoster>(rider);
        this.rider = rider;
        s = settings;
        motion = rider.GetComponent<HorseMotion>();
        // Where the mallet head hangs beside the horse: the side the ball must pass on, and how far out.
        var head = rider.GetComponentInChildren<MalletHit>(includeInactive: true)?.transform;
        var offset = head is null ? new Vector3(0.8f, 0f, 0f) : head.position - rider.transform.position;
        var across = Vector3.Dot(offset, rider.transform.right);
        hand = across >= 0f ? 1f : -1f;
        reach = MathF.Abs(across);
    }

    /// <summary>A ball slower than this, in metres per second, lies still.</summary>
    private const float StillPace = 0.5f;

    /// <summary>How long the ball has lain still, as this rider saw it.</summary>
    public float StillFor { get; private set; }

    /// <summary>This frame's part, from the team board.</summary>
    public TeamOrder Order { get; set; }

    public TeamRole Role => Order.Role;

    public bool Swinging(double now) => now < swingEnds;

    public void Steer(Ball ball, float dt, double now)
    {
        board.Plan(ball, s);
        var at = Position;
        var heading = Heading;
        var ballAt = TeamTactics.Flat(ball.transform.position);
        var ballVelocity = ball.body is { } body ? TeamTactics.Flat(body.velocity) : Vector2.Zero;
        var ballThen = ballAt + ballVelocity * (s.strikeLead * BallCarry);
        StillFor = ballVelocity.Length() < StillPace ? StillFor + dt : 0f;
        var line = Vector2.Zero;
        if (Order.Role == TeamRole.Striker)
        {
            line = Rideable(ballThen, ShotLine(ballThen, ballVelocity * BallCarry, Order.Aim.Point));
            RideTheLine(at, ballThen, line, Vector2.Dot(ballVelocity, line));
        }
        else TakePlace(at, heading, Order.Role == TeamRole.Keeper ? MalletOnPath(Order.Spot) : Order.Spot, ballAt);

        if (Swinging(now))
        {
            // Hold the course through the swing: the hit goes where the horse faces.
            rider.RunAxis = rider.RunAxis with { X = 0f };
        }
        else if (MeetsBall(at, heading, ballThen) && WorthHitting(heading, ballAt, line))
        {
            swingEnds = now + Player.SwingSeconds;
            rider.SendHit();
        }
        rider.UpdateControls(dt);
    }

    /// <summary>Rides to a place and waits there, facing the ball, as after a goal.</summary>
    public void RideTo(Vector2 spot, Vector2 face, float dt)
    {
        TakePlace(Position, Heading, spot, face);
        rider.UpdateControls(dt);
    }

    private Vector2 Position => TeamTactics.Flat(rider.transform.position);

    private Vector2 Heading => TeamTactics.Heading(rider.transform.forward);

    private float Pace => motion?.Speed ?? rider.moveSpeed;

    /// <summary>
    /// The facing that sends the ball at the aim: the hit adds its pace along the facing to the
    /// pace the ball has, so the facing leans against the ball's drift across the line.
    /// </summary>
    private static Vector2 ShotLine(Vector2 ball, Vector2 ballVelocity, Vector2 aim)
    {
        var to = aim - ball;
        if (to.LengthSquared() < 1e-6f) return new Vector2(0f, 1f);
        var d = Vector2.Normalize(to);
        var across = new Vector2(d.Y, -d.X);
        var drift = Math.Clamp(Vector2.Dot(ballVelocity, across) / HitPace, -0.8f, 0.8f);
        return Vector2.Normalize(d * MathF.Sqrt(1f - drift * drift) - across * drift);
    }

    /// <summary>
    /// A ball against a board cannot always be met down the best line: the horse would have to
    /// come from beyond the board. Then the line nearest the best one that the horse can ride, so
    /// the ball comes off the board at an angle.
    /// </summary>
    private Vector2 Rideable(Vector2 ball, Vector2 u)
    {
        for (var step = 0; step <= RideableSteps; step++)
        {
            foreach (var sign in step == 0 ? One : Both)
            {
                var angle = sign * step * RideableStepDegrees * MathF.PI / 180f;
                var (sin, cos) = MathF.SinCos(angle);
                var turned = new Vector2(u.X * cos + u.Y * sin, -u.X * sin + u.Y * cos);
                var n = new Vector2(turned.Y, -turned.X);
                var through = ball - n * (hand * reach);
                if (OnGround(through) && OnGround(through - turned * LineUpMetres)) return turned;
            }
        }
        return u;
    }

    private const int RideableSteps = 9;
    private const float RideableStepDegrees = 20f;

    /// <summary>The horse wants this much straight line behind the ball to line up.</summary>
    private const float LineUpMetres = 4f;

    private static readonly float[] One = [1f];
    private static readonly float[] Both = [1f, -1f];

    private bool OnGround(Vector2 p) =>
        MathF.Abs(p.X) < s.halfWidth - s.boardMargin / 4f && MathF.Abs(p.Y) < s.halfLength - s.boardMargin / 4f;

    /// <summary>Onto the line through the ball, at a point ahead on it; from the wrong side of the ball, round behind it first.</summary>
    private void RideTheLine(Vector2 at, Vector2 ball, Vector2 u, float ballPace)
    {
        var n = new Vector2(u.Y, -u.X);
        // Where the horse passes when its mallet head meets the ball.
        var through = ball - n * (hand * reach);
        var rel = at - through;
        var along = Vector2.Dot(rel, u);
        var side = Vector2.Dot(rel, n);
        if (along >= -1f || (MathF.Abs(side) > s.lineUpAcross && along > -s.lineUpBehind))
        {
            var round = side >= 0f ? 1f : -1f;
            // Round, but never at a point behind a board, where the horse would stick.
            var behind = TeamTactics.Inside(s, through - u * s.roundBehind + n * (round * s.roundAcross));
            Drive(at, Heading, behind, s.gallop);
            return;
        }
        // The last metres close in on the ball at a steady pace, however fast it rolls away.
        var pace = -along > s.gallopUntil ? s.gallop : Math.Clamp(MathF.Max(ballPace, 0f) + s.strikePace, s.strikePace, s.gallop);
        Drive(at, Heading, through + u * (along + s.lineLookAhead), pace);
    }

    /// <summary>A keeper facing upfield stands with its mallet head, not its horse, on the ball's path.</summary>
    private Vector2 MalletOnPath(Vector2 spot)
    {
        var upfield = new Vector2(0f, TeamTactics.Attack(rider.teamNumber));
        var right = new Vector2(upfield.Y, -upfield.X);
        return spot - right * (hand * reach);
    }

    private void TakePlace(Vector2 at, Vector2 heading, Vector2 spot, Vector2 face)
    {
        var distance = Vector2.Distance(at, spot);
        if (distance > (Order.Role == TeamRole.Keeper ? s.keeperArrived : s.arrived))
        {
            Drive(at, heading, spot, MathF.Min(s.gallop, s.placePace + distance * s.placePacePerMetre));
            return;
        }
        // A keeper faces upfield, where its hits must go; the others face the play.
        var look = Order.Role == TeamRole.Keeper ? new Vector2(0f, TeamTactics.Attack(rider.teamNumber)) : face - at;
        var error = look.LengthSquared() > 1e-6f ? TeamTactics.SignedAngle(heading, look) : 0f;
        // Turn at a creep to face the play; stand once facing it.
        rider.RunAxis = MathF.Abs(error) > (Order.Role == TeamRole.Keeper ? s.keeperFacingDegrees : s.fullTurnDegrees)
            ? new Vector2(MathF.Sign(error), CreepStick)
            : Vector2.Zero;
    }

    private void Drive(Vector2 at, Vector2 heading, Vector2 target, float pace)
    {
        var to = target - at;
        if (to.LengthSquared() < 1e-4f)
        {
            rider.RunAxis = Vector2.Zero;
            return;
        }
        var error = TeamTactics.SignedAngle(heading, to);
        // A sharp turn is ridden slowly, so the horse does not swing wide of its line; a turn
        // right round is made almost on the spot.
        if (MathF.Abs(error) > s.turnOnTheSpotDegrees) pace = 0f;
        else if (MathF.Abs(error) > s.sharpTurnDegrees) pace = MathF.Min(pace, s.sharpTurnPace);
        var perStick = MetresPerVertical * MathF.Max(rider.moveSpeed, 0.5f);
        rider.RunAxis = new Vector2(Math.Clamp(error / s.fullTurnDegrees, -1f, 1f), Math.Clamp(pace / perStick, CreepStick, 1f));
    }

    private float MetresPerVertical => motion?.metresPerSecondPerVertical ?? 1f;

    /// <summary>Whether the mallet head, riding on as now, will be at the ball when the swing comes down.</summary>
    private bool MeetsBall(Vector2 at, Vector2 heading, Vector2 ballThen)
    {
        var right = new Vector2(heading.Y, -heading.X);
        var head = at + heading * (Pace * s.strikeLead) + right * (hand * reach);
        var miss = ballThen - head;
        // A striker has lined up for a clean contact; anyone else takes what the mallet can reach.
        var across = Order.Role == TeamRole.Striker ? s.strikeAcross : s.reachAcross;
        return MathF.Abs(Vector2.Dot(miss, heading)) < s.strikeAlong && MathF.Abs(Vector2.Dot(miss, right)) < across;
    }

    private bool Pressed(Vector2 ball)
    {
        foreach (var badge in roster.Riders)
        {
            if (badge.team == rider.teamNumber) continue;
            var p = badge.transform.position;
            if (Vector2.Distance(new Vector2(p.X, p.Z), ball) < s.pressed) return true;
        }
        return false;
    }

    /// <summary>A striker swings facing down its line (or at the goal); the others when the hit sends the ball upfield.</summary>
    private bool WorthHitting(Vector2 heading, Vector2 ball, Vector2 line)
    {
        var team = rider.teamNumber;
        if (TeamTactics.OnTarget(s, ball, heading, TeamTactics.RivalGoal(s, team))) return true;
        var upfield = heading.Y * TeamTactics.Attack(team);
        if (Order.Role != TeamRole.Striker) return upfield > s.upfield;
        if (MathF.Abs(TeamTactics.SignedAngle(heading, line)) < s.aimDegrees) return true;
        // Pressed by a rival, a striker takes any hit upfield rather than lose the ball lining up;
        // a ball that has lain still a while (in a corner, at a post) is got out any way but into the own goal.
        if (upfield > s.pressedUpfield && Pressed(ball)) return true;
        return StillFor >= s.stuckSeconds && !TeamTactics.OnTarget(s, ball, heading, TeamTactics.OwnGoal(s, team));
    }
}
