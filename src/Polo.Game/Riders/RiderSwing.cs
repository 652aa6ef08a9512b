using Polo.Engine;
using Polo.Engine.Animation;

namespace Polo.Game.Riders;

/// <summary>
/// The rider figure's mallet swing while "Hit" is true: a wind-up, the strike and a follow-through,
/// played on a named pivot (the arm that carries the mallet) as a pitch around its local x axis;
/// positive angles take a hanging arm backwards and up. "Speed" leans the torso forward.
/// The default timing puts the strike at 0.55 s, when the mallet head's collider comes on.
/// </summary>
public sealed class RiderSwing : MonoBehaviour
{
    public string hitParameter = "Hit";
    public string speedParameter = "Speed";
    public string pivotName = "Arm";
    public string torsoName = "Torso";

    public float windUpSeconds = 0.55f;
    public float strikeSeconds = 0.35f;
    public float followThroughSeconds = 0.6f;
    public float windUpDegrees = 110f;
    public float strikeDegrees = -70f;

    /// <summary>How fast the arm goes back to rest when "Hit" ends early.</summary>
    public float returnDegreesPerSecond = 300f;

    public float leanDegreesPerSpeed = 3f;
    public float maxLeanDegrees = 15f;
    public float leanDegreesPerSecond = 45f;

    private Animator? animator;
    private NamedPart? pivot;
    private NamedPart? torso;
    private bool swinging;

    /// <summary>Seconds since the swing started; meaningful while swinging.</summary>
    public float SwingTime { get; private set; }

    public float SwingAngle { get; private set; }
    public float LeanAngle { get; private set; }

    public float SwingSeconds => windUpSeconds + strikeSeconds + followThroughSeconds;

    public override void Awake()
    {
        animator = GetComponent<Animator>();
        pivot = NamedPart.Find(transform, pivotName);
        torso = NamedPart.Find(transform, torsoName);
    }

    public override void LateUpdate()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        var dt = animator.DeltaTime;
        if (dt <= 0f) return;

        var hit = animator.GetBool(hitParameter);
        if (hit && !swinging) SwingTime = 0f;
        swinging = hit;
        if (hit)
        {
            SwingTime += dt;
            SwingAngle = AngleAt(SwingTime);
        }
        else
        {
            SwingAngle = Mathf.MoveTowards(SwingAngle, 0f, returnDegreesPerSecond * dt);
        }
        pivot?.Pitch(SwingAngle);

        var lean = Mathf.Clamp(animator.GetFloat(speedParameter) * leanDegreesPerSpeed, -maxLeanDegrees, maxLeanDegrees);
        LeanAngle = Mathf.MoveTowards(LeanAngle, lean, leanDegreesPerSecond * dt);
        torso?.Pitch(LeanAngle);
    }

    /// <summary>The swing curve: eased from rest to the wind-up, down through the strike, back to rest.</summary>
    public float AngleAt(float t)
    {
        if (t < windUpSeconds) return Ease(0f, windUpDegrees, t / windUpSeconds);
        t -= windUpSeconds;
        if (t < strikeSeconds) return Ease(windUpDegrees, strikeDegrees, t / strikeSeconds);
        t -= strikeSeconds;
        if (t < followThroughSeconds) return Ease(strikeDegrees, 0f, t / followThroughSeconds);
        return 0f;
    }

    private static float Ease(float a, float b, float t)
    {
        t = Mathf.Clamp01(t);
        return a + (b - a) * t * t * (3f - 2f * t);
    }
}
