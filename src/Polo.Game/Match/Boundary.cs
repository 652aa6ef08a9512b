using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Match;

/// <summary>Outside the field: the host puts the ball back at once.</summary>
public class Boundary : MonoBehaviour
{
    public LumoView? PV { get; set; }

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
