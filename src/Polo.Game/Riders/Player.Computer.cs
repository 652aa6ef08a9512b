using System.Numerics;
using Polo.Engine;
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
