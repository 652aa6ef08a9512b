using Polo.Engine;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>
/// Only the steering member's root motion moves a rider (its owner, or the host for a member who is
/// away or gone); the other copies take pose and gait from the state stream beside this, so their
/// own root motion must not move them as well.
/// </summary>
public sealed class OwnerRootMotion : MonoBehaviour
{
    private LumoView? view;
    private HorseMotion? motion;

    public override void Start()
    {
        view = GetComponent<LumoView>();
        motion = GetComponent<HorseMotion>();
    }

    public override void Update()
    {
        if (motion is not null && view is not null) motion.applyRootMotion = view.IsSteeredHere;
    }
}
