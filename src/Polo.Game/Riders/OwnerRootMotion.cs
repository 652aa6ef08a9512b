using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>
/// Only the steering member's root motion moves a rider (its owner, or the host for a member who is
/// away or gone); the other copies take pose and gait from the state stream beside this, so their
/// own root motion must not move them as well. Their gait follows the drive and turn the stream
/// shows on their Animator.
/// </summary>
public sealed class OwnerRootMotion : MonoBehaviour
{
    private LumoView? view;
    private HorseMotion? motion;
    private Animator? shown;

    public override void Start()
    {
        view = GetComponent<LumoView>();
        motion = GetComponent<HorseMotion>();
        shown = GetComponent<Animator>();
    }

    public override void Update()
    {
        if (motion is null || view is null) return;
        motion.applyRootMotion = view.IsSteeredHere;
        if (!motion.applyRootMotion && shown is not null)
            motion.Intent = new HorseIntent(shown.GetFloat(Player.VerticalParameter), shown.GetFloat(Player.HorizontalParameter));
    }
}
