using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Game.Match;

namespace Polo.Game.Riders;

/// <summary>
/// The local rider's camera: behind and above the rider, turned part of the way toward the ball
/// when the ball is ahead or to the side, so rider and ball share the picture; a ball behind is
/// left to the edge arrow. It swings and follows smoothly, and rises over riders that crowd it so
/// a horse never fills the view. It places itself after the rider has moved in the frame.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Camera)]
public sealed class FollowCamera : MonoBehaviour
{
    public float distance = 8.5f;
    public float height = 4f;

    /// <summary>The camera looks at a point this far ahead of the rider, at this height.</summary>
    public float lookAhead = 6f;
    public float lookHeight = 1.2f;

    /// <summary>Fraction of the angle between the rider's heading and the ball that the view turns.</summary>
    public float ballBias = 0.5f;

    /// <summary>Up to this angle off the heading the ball pulls fully; by the fade angle not at all.</summary>
    public float ballPullDegrees = 70f;
    public float ballFadeDegrees = 125f;

    /// <summary>A ball nearer than this is under the rider: following it would spin the view.</summary>
    public float ballNearMetres = 3f;

    /// <summary>How quickly the view follows, per second: higher is stiffer.</summary>
    public float turnSharpness = 3.2f;
    public float followSharpness = 9f;
    public float liftSharpness = 4f;

    /// <summary>Another horse whose body comes nearer than this to the camera or to the line from it to the rider raises the camera.</summary>
    public float clearance = 2.8f;

    /// <summary>Half a horse's length along its heading: the body the clearance is kept from.</summary>
    public float bodyHalfLength = 1.1f;
    public float crowdLift = 3.5f;

    /// <summary>Beyond this the camera jumps instead of gliding: a respawn, a scene start.</summary>
    public float snapMetres = 20f;

    private Camera? view;
    private RiderRoster roster = null!;
    private Ball? ball;
    private bool placed;
    private float yaw;
    private float lift;
    private Vector3 focusPoint;

    /// <summary>The view's yaw in degrees, as the camera holds it this frame.</summary>
    public float Yaw => yaw;

    /// <summary>How far the camera has risen above its usual height to see over a crowd.</summary>
    public float Lift => lift;

    public override void Awake()
    {
        view = GetComponent<Camera>();
        roster = Device.Require<RiderRoster>(this);
    }

    public override void LateUpdate()
    {
        if (!Device.IsDrawn) return;
        if (view is not { enabled: true } || transform.parent is not { } rider) return;
        var dt = Device.Time.DeltaTime;
        var at = rider.position;
        var heading = Quat.Yaw(rider.rotation);
        var wanted = heading + BallPull(at, heading);
        if (!placed || Vector3.Distance(at, focusPoint) > snapMetres)
        {
            (placed, yaw, lift, focusPoint) = (true, wanted, 0f, at);
        }
        else
        {
            yaw += DeltaAngle(yaw, wanted) * Follow(turnSharpness, dt);
            focusPoint += (at - focusPoint) * Follow(followSharpness, dt);
        }
        var back = Forward(yaw);
        lift += (Crowding(rider.root.gameObject, focusPoint, focusPoint - back * distance) * crowdLift - lift) * Follow(liftSharpness, dt);
        transform.position = focusPoint - back * distance + new Vector3(0f, height + lift, 0f);
        transform.LookAt(focusPoint + back * lookAhead + new Vector3(0f, lookHeight, 0f));
    }

    /// <summary>Degrees the view turns from the heading toward the ball; 0 with no ball, a ball underfoot or one behind.</summary>
    private float BallPull(Vector3 at, float heading)
    {
        if (!ball.IsAlive()) ball = Device.FindObjectOfType<Ball>();
        if (ball is null) return 0f;
        var to = BallSpot.Of(ball) - at;
        to.Y = 0f;
        var metres = to.Length();
        if (metres < ballNearMetres) return 0f;
        var off = DeltaAngle(heading, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
        var pull = 1f - Mathf.Clamp01((MathF.Abs(off) - ballPullDegrees) / (ballFadeDegrees - ballPullDegrees));
        var near = Mathf.Clamp01((metres - ballNearMetres) / ballNearMetres);
        return off * ballBias * pull * near;
    }

    /// <summary>0 when no other horse is near the camera's line to the rider; 1 when one stands right on it.</summary>
    private float Crowding(GameObject self, Vector3 from, Vector3 camera)
    {
        var most = 0f;
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(camera.X, camera.Z);
        foreach (var other in roster.Riders)
        {
            if (other.gameObject == self) continue;
            var t = other.transform;
            var along = t.forward;
            var centre = new Vector2(t.position.X, t.position.Z);
            var half = new Vector2(along.X, along.Z) * bodyHalfLength;
            var (p, q) = HorseSpacing.NearestPoints((a, b), (centre - half, centre + half));
            var d = Vector2.Distance(p, q);
            most = MathF.Max(most, 1f - d / clearance);
        }
        return most;
    }

    private static Vector3 Forward(float yawDegrees)
    {
        var r = yawDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The share of the remaining way covered in one frame of exponential easing, the same at any frame rate.</summary>
    private static float Follow(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);

    /// <summary>The shortest signed turn from one angle to another, in degrees (-180..180).</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
