using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// A soft dark disc on the turf under its parent (the ball): it tells at a glance where a ball in
/// the air will come down, and it pins a resting ball to the ground. It shrinks and fades as the
/// ball rises.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Marks)]
public sealed class GroundShadow : MonoBehaviour
{
    /// <summary>Height of the turf in world metres.</summary>
    public float groundHeight;

    /// <summary>Lifted a touch off the turf so it never fights with it in the depth buffer.</summary>
    public float lift = 0.02f;

    /// <summary>Diameter and darkness with the ball on the ground.</summary>
    public float diameter = 1f;
    public float darkness = 0.45f;

    /// <summary>At this height above the ground the shadow has faded to nothing.</summary>
    public float fadeHeight = 12f;

    /// <summary>Height above ground at which the shadow counts as sitting under a resting ball.</summary>
    public float restHeight = 0.35f;

    private MeshRenderer? look;

    public override void Awake() => look = GetComponent<MeshRenderer>();

    public override void LateUpdate()
    {
        if (!Device.IsDrawn) return;
        var over = transform.parent?.position ?? transform.position;
        var height = MathF.Max(0f, over.Y - groundHeight - restHeight);
        // A ball that has gone through the turf (after a goal, until it comes back) casts nothing on it.
        var fade = over.Y < groundHeight ? 0f : Mathf.Clamp01(1f - height / fadeHeight);
        transform.position = new Vector3(over.X, groundHeight + lift, over.Z);
        transform.rotation = Quaternion.Identity;
        var size = diameter * (0.6f + 0.4f * fade);
        transform.localScale = new Vector3(size, 1f, size);
        if (look is not null) look.material.color = new Color(0f, 0f, 0f, darkness * fade);
    }
}
