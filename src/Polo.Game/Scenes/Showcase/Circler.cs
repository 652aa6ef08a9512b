using System.Numerics;
using Polo.Engine;

namespace Polo.Game.Scenes.Showcase;

/// <summary>Rides its object round a circle so the bench scene moves like a match.</summary>
public sealed class Circler : MonoBehaviour
{
    public Vector3 centre;
    public float radius = 8f;
    public float degreesPerSecond = 20f;
    public float angle;

    /// <summary>Ground speed along the circle, in metres per second.</summary>
    public float Speed => MathF.Abs(degreesPerSecond) * Mathf.Deg2Rad * radius;

    public override void Update()
    {
        angle += degreesPerSecond * Device.Time.DeltaTime;
        var a = angle * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        transform.position = centre + new Vector3(s, 0, c) * radius;
        // Facing along the direction of travel (clockwise seen from above).
        transform.rotation = Quat.LookRotation(new Vector3(c, 0, -s) * MathF.Sign(degreesPerSecond));
    }
}
