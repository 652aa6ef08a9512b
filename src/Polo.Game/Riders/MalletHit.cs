/*
 * Trigger and solid contacts share one path, which throws the ball along the rider's forward
 * direction, not the mallet's.
 */
using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>The mallet head: on the rider's owner, touching the ball throws it along the rider's facing.</summary>
public class MalletHit : MonoBehaviour
{
    public LumoView? PV { get; set; }
    public Player? player;

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        player = GetComponentInParent<Player>();
    }

    public override void OnTriggerEnter(Collider other) => OnContact(other.gameObject);
    public override void OnCollisionEnter(Collision collision) => OnContact(collision.gameObject);

    private void OnContact(GameObject other)
    {
        // Copies of the rider steered elsewhere stop here, so they don't repeat the throw.
        if (other.tag != Ball.BallTag || PV is not { IsSteeredHere: true } || player is null) return;
        // The rider's own ball reference goes first; if GetBall returns false, the touched object
        // serves.
        var ballObject = player.GetBall() ? player.ball! : other;
        ballObject.GetComponent<Ball>()?.ThrowAt(player.transform.forward);
    }
}
