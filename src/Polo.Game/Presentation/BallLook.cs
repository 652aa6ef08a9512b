using System.Numerics;
using Polo.Engine;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// The ball's look, never drawn smaller than a few pixels: far off, a true-sized ball is a dot
/// that reads as a chalk speck, so the look grows with distance (the ball itself does not).
/// It grows upwards from the ball's lowest point so a grown ball still sits on the turf.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Marks)]
public sealed class BallLook : MonoBehaviour
{
    /// <summary>The look's own diameter in metres (its scale when nothing is far).</summary>
    public float diameter = 0.6f;

    /// <summary>Smallest on-screen diameter, in pixels of a 1080-pixel-high picture.</summary>
    public float minPixels = 14f;

    /// <summary>How much larger than true size the look may grow at the farthest.</summary>
    public float maxGrowth = 2.5f;

    private MatchFocus? focus;

    /// <summary>The current growth over true size (1 near the camera).</summary>
    public float Growth { get; private set; } = 1f;

    public override void LateUpdate()
    {
        if (!Device.IsDrawn) return;
        focus ??= Device.FindObjectOfType<MatchFocus>();
        Growth = focus?.View is { } camera ? GrowthFor(Vector3.Distance(camera.transform.position, transform.parent?.position ?? transform.position), camera.fieldOfView) : 1f;
        transform.localScale = new Vector3(diameter * Growth);
        transform.localPosition = new Vector3(0f, diameter * (Growth - 1f) / 2f, 0f);
    }

    /// <summary>The growth that gives at least the smallest size at this distance for this vertical field of view.</summary>
    public float GrowthFor(float distance, float fieldOfView)
    {
        var metresPerPixel = 2f * distance * MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f) / 1080f;
        var wanted = minPixels * metresPerPixel / MathF.Max(1e-3f, diameter);
        return Mathf.Clamp(wanted, 1f, maxGrowth);
    }
}
