/*
 * Keeps the newest frame times in a ring buffer beside their running sum, so averaging never
 * rescans the samples.
 */
namespace Polo.Desktop.Hosting;

/// <summary>A rolling average of frame times over the last frames.</summary>
public sealed class FrameStats(int window = 120)
{
    /// <summary>
    /// At least one slot, so the modulo in Add never divides by zero.
    /// </summary>
    private readonly double[] samples = new double[Math.Max(1, window)];
    private int count;
    private int next;
    private double sum;

    public void Add(double milliseconds)
    {
        // When full, next marks the oldest sample, which must leave the sum before being
        // overwritten: 10, 20, 30 plus 40 sums to 90.
        if (count == samples.Length) sum -= samples[next];
        else count++;
        samples[next] = milliseconds;
        sum += milliseconds;
        next = (next + 1) % samples.Length;
    }

    public double AverageMilliseconds => count == 0 ? 0 : sum / count;
    public double FramesPerSecond => AverageMilliseconds <= 0 ? 0 : 1000.0 / AverageMilliseconds;

    public string Summary() => FormattableString.Invariant($"fps: {FramesPerSecond:F1}, frame ms: {AverageMilliseconds:F2}");
}
