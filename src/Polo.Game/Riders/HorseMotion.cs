using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;

namespace Polo.Game.Riders;

/// <summary>
/// The horse's root motion and gait. Each frame it moves its object forward (horizontally) by the
/// intent's drive and turns it around world up by its turn (positive turns right), then swings the
/// legs and bobs the body at a rate that follows the speed. Riders are kinematic bodies or plain
/// transforms, so this sets the transform and physics works out the push.
/// </summary>
public sealed class HorseMotion : MonoBehaviour
{
    // At the rider's top drive of 4 this is a 12 m/s gallop; at a turn of 4, ~90 deg/s.
    public float metresPerSecondPerVertical = 3f;
    public float degreesPerSecondPerHorizontal = 22f;

    /// <summary>Ground covered by one gait cycle; the legs cycle faster as the horse speeds up.</summary>
    public float strideMetres = 5f;

    /// <summary>Speed at which the legs reach their full swing; slower gaits swing less.</summary>
    public float fullGaitSpeed = 8f;

    public float legSwingDegrees = 35f;
    public float bodyBobMetres = 0.08f;

    /// <summary>Turn off on copies whose pose comes from elsewhere (the network), keeping the gait.</summary>
    public bool applyRootMotion = true;

    public string bodyName = "Body";
    public string[] legNames = ["LegFL", "LegFR", "LegBL", "LegBR"];

    // Where each leg is in the cycle: a gallop's front pair and hind pair are half a cycle apart.
    private static readonly float[] LegOffsets = [0f, 0.1f, 0.5f, 0.6f];

    private Animator? animator;
    private NamedPart?[] legs = [];
    private NamedPart? body;

    /// <summary>What the controls ask for; on a copy steered elsewhere, what its stream shows.</summary>
    public HorseIntent Intent { get; set; }

    /// <summary>Current ground speed in metres per second (negative backwards).</summary>
    public float Speed { get; private set; }

    /// <summary>Position in the gait cycle, 0..1.</summary>
    public float GaitPhase { get; private set; }

    public override void Awake()
    {
        animator = GetComponent<Animator>();
        legs = [.. legNames.Select(n => NamedPart.Find(transform, n))];
        body = NamedPart.Find(transform, bodyName);
    }

    /// <summary>Current swing of the leg at that index of <see cref="legNames"/>, in degrees.</summary>
    public float LegAngle(int index)
    {
        var offset = LegOffsets[index % LegOffsets.Length];
        return legSwingDegrees * Intensity * MathF.Sin(2f * MathF.PI * (GaitPhase + offset));
    }

    private float Intensity => fullGaitSpeed <= 0f ? 1f : Mathf.Clamp01(MathF.Abs(Speed) / fullGaitSpeed);

    public override void LateUpdate()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        var dt = animator.DeltaTime;
        if (dt <= 0f) return;

        var (drive, turn) = Intent;
        Speed = drive * metresPerSecondPerVertical;
        if (applyRootMotion) Move(turn * degreesPerSecondPerHorizontal * dt, Speed * dt);

        if (strideMetres > 0f)
        {
            var p = GaitPhase + MathF.Abs(Speed) / strideMetres * dt;
            GaitPhase = p - MathF.Floor(p);
        }
        for (var i = 0; i < legs.Length; i++) legs[i]?.Pitch(LegAngle(i));
        if (body is not null)
        {
            // One rise and fall per stride, highest in the moment of suspension.
            var lift = bodyBobMetres * Intensity * 0.5f * (1f - MathF.Cos(2f * MathF.PI * GaitPhase));
            body.Transform.localPosition = body.RestPosition + new Vector3(0f, lift, 0f);
        }
    }

    /// <summary>Half the size of the ground the horse may ride on, around the world origin; zero for no limit.</summary>
    public Vector2 groundHalfSize;

    /// <summary>How far the ground's corners are cut off, measured along each edge.</summary>
    public float groundCornerCut;

    /// <summary>The nearest point to <paramref name="p"/> on the ground the horse may ride on: inside the boards, off the cut corners.</summary>
    public Vector3 OnGround(Vector3 p)
    {
        var along = Vector3.Zero;
        return OnGround(p, ref along);
    }

    /// <summary>The same, taking out of a way of riding the parts that go into a board it met.</summary>
    private Vector3 OnGround(Vector3 p, ref Vector3 along)
    {
        // The boards stop a horse: it turns along them rather than run through.
        if (groundHalfSize.X > 0f && MathF.Abs(p.X) > groundHalfSize.X)
        {
            p.X = Math.Clamp(p.X, -groundHalfSize.X, groundHalfSize.X);
            along.X = 0f;
        }
        if (groundHalfSize.Y > 0f && MathF.Abs(p.Z) > groundHalfSize.Y)
        {
            p.Z = Math.Clamp(p.Z, -groundHalfSize.Y, groundHalfSize.Y);
            along.Z = 0f;
        }
        // Across the corners: |x| + |z| stays within the cut line.
        var limit = groundHalfSize.X + groundHalfSize.Y - groundCornerCut;
        if (groundCornerCut > 0f && MathF.Abs(p.X) + MathF.Abs(p.Z) > limit)
        {
            var excess = (MathF.Abs(p.X) + MathF.Abs(p.Z) - limit) / 2f;
            var n = new Vector3(MathF.Sign(p.X), 0f, MathF.Sign(p.Z));
            p -= n * excess;
            along -= n * (Vector3.Dot(along, n) / 2f);
        }
        return p;
    }

    private void Move(float yawDegrees, float distance)
    {
        if (yawDegrees != 0f) transform.RotateYaw(yawDegrees);
        if (distance == 0f) return;
        var forward = transform.forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return;
        forward = Vector3.Normalize(forward);
        var along = forward;
        var p = OnGround(transform.position + forward * distance, ref along);
        transform.position = p;
        if (along == forward) return;
        // Straight into a board (or a corner): head back towards the middle of the ground.
        if (along.LengthSquared() < 0.04f) along = new Vector3(-p.X, 0f, -p.Z);
        if (along.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
    }
}
