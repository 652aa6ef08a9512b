using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Match;

/// <summary>
/// A goal: the ball that enters stops colliding and comes back 3 s later on this member; the
/// host, who owns the goal, counts it for the attacking side.
/// </summary>
public abstract class Goal : MonoBehaviour
{
    public const float ResetDelay = 3f;

    public LumoView? PV;

    public override void Start() => PV = GetComponent<LumoView>();

    public override void OnTriggerEnter(Collider other) => OnContact(other.gameObject);
    public override void OnCollisionEnter(Collision collision) => OnContact(collision.gameObject);

    protected abstract string CountCall { get; }

    private void OnContact(GameObject other)
    {
        if (other.tag != Ball.BallTag) return;
        Debug.Log("Ball is hit to " + gameObject.name);
        if (other.GetComponent<Ball>() is { } ball)
        {
            var c = ball.sphereCollider ?? ball.GetComponent<SphereCollider>();
            if (c is not null) c.enabled = false;
            ball.ResetBall(ResetDelay);
        }
        if (PV is { IsMine: true }) PV.RPC(CountCall, RpcTarget.ToHost);
    }

    protected static GameplayManager? Match => GameObject.Find("GameplayManager")?.GetComponent<GameplayManager>();
}

/// <summary>Team 1's goal: a ball in it scores for team 2.</summary>
public class GoalOne : Goal
{
    protected override string CountCall => RemoteCalls.IncreaseRivalGoal;

    [LumoRPC] public void IncreaseRivalGoal() => Match?.IncreaseRivalGoal();
}

/// <summary>Team 2's goal: a ball in it scores for team 1.</summary>
public class GoalTwo : Goal
{
    protected override string CountCall => RemoteCalls.IncreasePlayerGoal;

    [LumoRPC] public void IncreasePlayerGoal() => Match?.IncreasePlayerGoal();
}

/// <summary>Outside the field: the host puts the ball back at once.</summary>
public class Boundary : MonoBehaviour
{
    public LumoView? PV;

    public override void Start() => PV = GetComponent<LumoView>();

    public override void OnTriggerEnter(Collider other) => OnContact(other.gameObject);
    public override void OnCollisionEnter(Collision collision) => OnContact(collision.gameObject);

    private void OnContact(GameObject other)
    {
        if (other.tag == Ball.BallTag && PV is { IsMine: true }) PV.RPC(RemoteCalls.ResetBall, RpcTarget.ToHost);
    }

    [LumoRPC]
    public void ResetBall()
    {
        if (FindObjectOfType<Ball>() is not { } ball) return;
        // The reset pose must reach the others, and their copies follow the ball's owner.
        ball.PV?.RequestOwnership();
        ball.Reset();
    }
}

/// <summary>The mallet head: on the rider's owner, touching the ball throws it along the rider's facing.</summary>
public class MalletHit : MonoBehaviour
{
    public LumoView? PV;
    public Riders.Player? player;

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        player = GetComponentInParent<Riders.Player>();
    }

    public override void OnTriggerEnter(Collider other) => OnContact(other.gameObject);
    public override void OnCollisionEnter(Collision collision) => OnContact(collision.gameObject);

    private void OnContact(GameObject other)
    {
        if (other.tag != Ball.BallTag || PV is not { IsMine: true } || player is null) return;
        var ballObject = player.GetBall() ? player.ball! : other;
        ballObject.GetComponent<Ball>()?.ThrowAt(player.transform.forward);
    }
}
