namespace Polo.Desktop.Hosting;

/// <summary>
/// A rolling average of frame times over the last frames; for a window, also where the time went
/// (the 3D world, the widgets, handing the picture to the display) and the mesh draw calls.
/// </summary>
public sealed class FrameStats(int window = 120)
{
    private readonly Rolling total = new(window);
    private readonly Rolling world = new(window);
    private readonly Rolling widgets = new(window);
    private readonly Rolling present = new(window);
    private readonly Rolling drawCalls = new(window);

    public void Add(double milliseconds) => total.Add(milliseconds);

    /// <summary>One window frame's parts, beside its <see cref="Add"/>.</summary>
    public void AddParts(double worldMs, double widgetsMs, double presentMs, int draws)
    {
        world.Add(worldMs);
        widgets.Add(widgetsMs);
        present.Add(presentMs);
        drawCalls.Add(draws);
    }

    /// <summary>From the process's start to the end of the window's first frame; null until then, and headless.</summary>
    public double? FirstFrameMs { get; set; }

    public double AverageMilliseconds => total.Average;
    public double FramesPerSecond => AverageMilliseconds <= 0 ? 0 : 1000.0 / AverageMilliseconds;
    public double AverageDrawCalls => drawCalls.Average;

    public string Summary()
    {
        var line = FormattableString.Invariant($"fps: {FramesPerSecond:F1}, frame ms: {AverageMilliseconds:F2}");
        if (drawCalls.Count == 0)
            return FirstFrameMs is { } only ? line + FormattableString.Invariant($", first frame {only:F0} ms after start") : line;
        return line + FormattableString.Invariant(
            $", world ms: {world.Average:F2}, widgets ms: {widgets.Average:F2}, present ms: {present.Average:F2}, draw calls: {drawCalls.Average:F1}")
            + (FirstFrameMs is { } first ? FormattableString.Invariant($", first frame {first:F0} ms after start") : "");
    }

    private sealed class Rolling(int window)
    {
        private readonly double[] samples = new double[Math.Max(1, window)];
        private int next;
        private double sum;

        public int Count { get; private set; }
        public double Average => Count == 0 ? 0 : sum / Count;

        public void Add(double value)
        {
            if (Count == samples.Length) sum -= samples[next];
            else Count++;
            samples[next] = value;
            sum += value;
            next = (next + 1) % samples.Length;
        }
    }
}
