using Polo.Engine;
using Polo.Engine.Physics;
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

    public LumoView? PV { get; set; }

    private Log log = null!;

    public override void Awake() => log = Device.Log;

    private GameplayManager? match;

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        match = Device.Find("GameplayManager")?.GetComponent<GameplayManager>();
    }

    public override void OnTriggerEnter(Collider other) => OnContact(other.gameObject);
    public override void OnCollisionEnter(Collision collision) => OnContact(collision.gameObject);

    protected abstract string CountCall { get; }

    private void OnContact(GameObject other)
    {
        if (other.tag != Ball.BallTag) return;
        // After full time the ball plays on behind the result and nothing it does counts.
        if (Match is { IsRunning: false }) return;
        log.Info("Ball is hit to " + gameObject.name);
        if (other.GetComponent<Ball>() is { } ball)
        {
            var c = ball.sphereCollider ?? ball.GetComponent<SphereCollider>();
            if (c is not null) c.enabled = false;
            ball.ResetBall(ResetDelay);
        }
        if (PV is { IsMine: true }) PV.RPC(CountCall, RpcTarget.ToHost);
    }

    protected GameplayManager? Match => match.IsAlive() ? match : match = Device.Find("GameplayManager")?.GetComponent<GameplayManager>();
}
