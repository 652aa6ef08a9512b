/*
 * Accumulates a device's elapsed time from the frame lengths handed to Advance, keeping scaled and
 * unscaled totals side by side.
 */
namespace Polo.Engine;

/// <summary>One device's frame clock. Scaled time stops when the time scale is 0.</summary>
public sealed class FrameTime
{
    public const float FixedStep = 0.02f;

    private float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        // Negative and NaN scales are stored as 0, so a scale of -1 pauses Time instead of running
        // it backwards.
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
