using System.Numerics;
using Polo.Engine;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Match;

/// <summary>Where the ball comes from: the host spawns a ball avatar here at the start of the match.</summary>
public class BallManager : MonoBehaviour
{
    public const string BallAvatarTemplate = "LumoPrefab/BallAvatar";

    public override void Start()
    {
        if (Lumo.IsMasterClient) InstantiatePolo();
    }

    public void InstantiatePolo() => Lumo.Instantiate(BallAvatarTemplate, transform.position, Quaternion.Identity);
}
