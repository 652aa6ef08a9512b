using System.Numerics;
using Polo.Engine;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Match;

/// <summary>The ball's spawner: on the host it makes the ball at the world origin.</summary>
public class BallAvatar : MonoBehaviour
{
    public const string BallTemplate = "LumoPrefab/Ball";

    public LumoView? PV { get; set; }
    public GameObject? ball;

    private LumoNetwork network = null!;

    public override void Awake() => network = Device.Require<LumoNetwork>(this);

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        if (network.IsMasterClient) InstantiateBall();
    }

    public void InstantiateBall() => ball = network.Instantiate(BallTemplate, Vector3.Zero, Quaternion.Identity);
}
