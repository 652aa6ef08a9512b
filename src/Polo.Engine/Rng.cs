/*
 * Forwards each draw to the current device's random source, so Device.Current decides which device
 * is drawn from.
 */
namespace Polo.Engine;

/// <summary>Random draws of the running device.</summary>
public static class Rng
{
    public static int Range(int min, int maxExclusive) => Device.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => Device.Current.Random.Range(min, max);
    public static float Value => Device.Current.Random.Value;
}
