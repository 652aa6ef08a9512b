using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Net.Protocol;

namespace Polo.Game.Riders;

/// <summary>
/// The computer riders' chase: ride at the ball, ask for a swing when close, then ride back to a
/// point on the own side and chase again. Runs on the owner (the host) only.
/// </summary>
public partial class Player
{
    public const float SwingDistance = 2f;
    public const float CoastDistance = 5f;
    public const float NearDistance = 10f;
    public const float MidDistance = 20f;
    public const float NearPace = 2f;
    public const float MidPace = 3f;

    /// <summary>A ride back ends once this close to its point.</summary>
    public const float ArrivalDistance = 8f;

    /// <summary>The rider aims this far to the world -x side of its target, not at the target itself.</summary>
    public const float AimOffsetX = 1f;

    public const string ApproachLog = "Set Approached Call Time";

    public bool goalKeeper;
    public List<GameObject> goalOnePositions = [];
    public List<GameObject> goalTwoPositions = [];
    public GameObject? nextApproach;
    public bool approached;
    public bool hit;
    public int goalPositionIndex;

    /// <summary>The ground and the roles' numbers, should this rider play as a team.</summary>
    public TeamPlaySettings teamPlay = new();

    /// <summary>A ride back after a goal ends this close to its point.</summary>
    public const float HomeDistance = 3f;

    /// <summary>The team-play brain, on the device that steers this rider when its side plays as a team; null for the classic chase.</summary>
    public TeamPlay? TeamBrain { get; private set; }

    private bool styleChosen;

    /// <summary>
    /// The computer's frame: the style is chosen once the side is known; while the ball is back in
    /// the goal every computer rider rides home, so the ball comes back into a field with sides.
    /// </summary>
    private void SteerComputer()
    {
        if (!styleChosen && teamNumber != 0) PlayAs(computerPlay.In(network.CurrentRoom?.Name, teamNumber));
        if (ball?.GetComponent<Ball>() is not { } b) return;
        if (b.IsResetting) RideHome();
        else if (TeamBrain is { } brain) brain.Steer(b, frame.DeltaTime, frame.Time);
        else UpdateAI();
    }

    /// <summary>Sets how the computer rides this rider from now on.</summary>
    public void PlayAs(ComputerStyle style)
    {
        styleChosen = true;
        TeamBrain = style == ComputerStyle.TeamPlay ? new TeamPlay(this, teamPlay) : null;
    }

    /// <summary>Back towards the own half: a keeper to its goal, everybody else to the nearest spawn point of its side.</summary>
    private void RideHome()
    {
        var home = HomeSpot();
        if (TeamBrain is { } brain)
        {
            brain.RideTo(home, Vector2.Zero, frame.DeltaTime);
            return;
        }
        var target = new Vector3(home.X, transform.position.Y, home.Y);
        if (HorizontalDistance(target) < HomeDistance)
        {
            Move(0f);
            return;
        }
        SmoothLookAt(target);
        Move(maxMoveSpeed);
    }

    private Vector2 HomeSpot()
    {
        if (goalKeeper || TeamBrain is { Role: TeamRole.Keeper })
            return TeamTactics.KeeperSpot(teamPlay, teamNumber, Vector2.Zero, Vector2.Zero);
        var spawns = Device.GetInstance<SpawnManager>();
        var points = teamNumber == 1 ? spawns?.playerPositions : spawns?.rivalPositions;
        var at = TeamTactics.Flat(transform.position);
        var best = TeamTactics.OwnGoal(teamPlay, teamNumber) * 0.5f;
        var nearest = float.PositiveInfinity;
        foreach (var p in points ?? [])
        {
            var spot = TeamTactics.Flat(p.transform.position);
            if (Vector2.Distance(spot, at) < nearest) (best, nearest) = (spot, Vector2.Distance(spot, at));
        }
        return best;
    }

    public void UpdateAI()
    {
        if (approached)
        {
            if (nextApproach is null) return;
            SmoothLookAt(nextApproach.transform.position);
            Move(maxMoveSpeed);
            if (HorizontalDistance(nextApproach.transform.position) < ArrivalDistance) approached = false;
        }
        else if (ball is not null)
        {
            var target = ball.transform.position;
            var d = HorizontalDistance(target);
            if (d <= SwingDistance) hit = true;
            else if (d <= CoastDistance) { } // runs on straight at its last pace
            else
            {
                SmoothLookAt(target);
                Move(d <= NearDistance ? NearPace : d <= MidDistance ? MidPace : maxMoveSpeed);
            }
        }
        if (!hit) return;
        RequestSwing();
        hit = false;
    }

    /// <summary>
    /// Asks every member for a swing, unless this rider's own swing still runs: a request then would
    /// only stretch the mallet's contact window on every member, and a rider that stays by the ball
    /// would otherwise ask every frame, filling the room's line ahead of the hits themselves.
    /// </summary>
    public void RequestSwing()
    {
        if (!IsSwinging) PV?.RPC(RemoteCalls.Hit, RpcTarget.ToAll);
    }

    /// <summary>Distance in the ground plane: the target's height counts as the rider's.</summary>
    public float HorizontalDistance(Vector3 target)
    {
        var p = transform.position;
        return Vector3.Distance(target, new Vector3(p.X, target.Y, p.Z));
    }

    public void SmoothLookAt(Vector3 target)
    {
        var p = transform.position;
        var direction = new Vector3(target.X - p.X - AimOffsetX, 0f, target.Z - p.Z);
        var look = Quat.LookRotation(direction, Vector3.UnitY);
        transform.rotation = Quat.Slerp(transform.rotation, look, frame.DeltaTime * maxLookSpeed);
    }

    public void Move(float speed)
    {
        moveSpeed = Mathf.Lerp(moveSpeed, speed, frame.DeltaTime);
        // The chase drives only; the horse keeps whatever turn it had.
        if (motion is not null) motion.Intent = motion.Intent with { Drive = moveSpeed };
        horseAnimator?.SetFloat(VerticalParameter, moveSpeed);
    }

    /// <summary>Ends a ride back at once.</summary>
    public void Reapproach() => approached = false;

    /// <summary>After a swing: pick where to ride back to on the own side.</summary>
    private void ExitHitActions()
    {
        hit = false;
        if (approached) return;
        log.Info(ApproachLog);
        var spawns = Device.GetInstance<SpawnManager>();
        nextApproach = teamNumber == 1 ? spawns?.GetRandomPlayerPosition() : spawns?.GetRandomRivalPosition();
        if (goalKeeper)
        {
            goalPositionIndex = goalPositionIndex + 1 >= 2 ? 0 : goalPositionIndex + 1;
            var goals = teamNumber == 1 ? goalOnePositions : goalTwoPositions;
            nextApproach = goalPositionIndex < goals.Count ? goals[goalPositionIndex] : nextApproach;
        }
        approached = true;
    }
}
