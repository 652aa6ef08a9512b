using System.Numerics;
using Polo.Engine;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Match;

/// <summary>Where the ball comes from: the host spawns a ball avatar here at the start of the match.</summary>
public class BallManager : MonoBehaviour
{
    public const string BallAvatarTemplate = "LumoPrefab/BallAvatar";

    private LumoNetwork network = null!;

    public override void Awake() => network = Device.Require<LumoNetwork>(this);

    public override void Start()
    {
        if (network.IsMasterClient) InstantiatePolo();
    }

    public void InstantiatePolo() => network.Instantiate(BallAvatarTemplate, transform.position, Quaternion.Identity);
}
