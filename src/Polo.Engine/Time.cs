/*
 * Reads the current device's time on each access, so values follow Device.Current; only timeScale
 * can be set.
 */
namespace Polo.Engine;

/// <summary>Frame time of the running device, in the names scripts expect.</summary>
public static class Time
{
    public static float deltaTime => Device.Current.Time.DeltaTime;
    public static float unscaledDeltaTime => Device.Current.Time.UnscaledDeltaTime;
    /// <summary>
    /// Narrowed to float, so small steps get lost as the value grows; Routines compares the
    /// device's own value instead.
    /// </summary>
    public static float time => (float)Device.Current.Time.Time;
    public static float unscaledTime => (float)Device.Current.Time.UnscaledTime;
    public static int frameCount => Device.Current.Time.FrameCount;
    public static float fixedDeltaTime => FrameTime.FixedStep;

    public static float timeScale
    {
        get => Device.Current.Time.TimeScale;
        set => Device.Current.Time.TimeScale = value;
    }
}
