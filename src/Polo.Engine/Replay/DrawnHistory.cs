namespace Polo.Engine.Replay;

/// <summary>
/// Drawn frames kept in memory: each frame's time, its named values and camera, and per mesh only
/// the poses that changed, so still things cost nothing per frame. Forgetting the oldest frames
/// makes it a ring over the last seconds; kept whole, it is a recording read back.
/// </summary>
public sealed class DrawnHistory : IDrawnSink
{
    private readonly List<double> times = [];
    private readonly List<float[]> values = [];
    private readonly List<DrawnView?> views = [];
    private readonly List<DrawnTrack> tracks = [];

    // Frames forgotten from the front: tracks number frames from the history's beginning.
    private int forgotten;

    public DrawnHistory(IReadOnlyList<string> valueNames) => ValueNames = [.. valueNames];

    public IReadOnlyList<string> ValueNames { get; }
    public IReadOnlyList<DrawnTrack> Tracks => tracks;
    public int FrameCount => times.Count;
    public double StartTime => times.Count > 0 ? times[0] : 0;
    public double EndTime => times.Count > 0 ? times[^1] : 0;

    public double TimeOf(int frame) => times[frame];

    /// <summary>A value of a frame by its name's index in <see cref="ValueNames"/>.</summary>
    public float Value(int frame, int value) => values[frame][value];

    public int ValueIndex(string name)
    {
        for (var i = 0; i < ValueNames.Count; i++)
        {
            if (ValueNames[i] == name) return i;
        }
        return -1;
    }

    public int AddLook(DrawnLook look)
    {
        tracks.Add(new DrawnTrack(look));
        return tracks.Count - 1;
    }

    public void BeginFrame(double time, ReadOnlySpan<float> frameValues, DrawnView? view)
    {
        if (!double.IsFinite(time) || (times.Count > 0 && time <= times[^1])) throw new ArgumentException($"Frame time {time} is not after {EndTime}.", nameof(time));
        if (frameValues.Length != ValueNames.Count) throw new ArgumentException($"{frameValues.Length} values for {ValueNames.Count} names.", nameof(frameValues));
        times.Add(time);
        values.Add(frameValues.ToArray());
        views.Add(view);
    }

    public void Put(int track, DrawnPose pose)
    {
        if (times.Count == 0) throw new InvalidOperationException("A pose needs a frame to belong to.");
        tracks[track].Put(forgotten + times.Count - 1, pose);
    }

    /// <summary>Forgets the frames before a time; the newest frame always stays.</summary>
    public void Forget(double before)
    {
        var drop = 0;
        while (drop < times.Count - 1 && times[drop] < before) drop++;
        if (drop == 0) return;
        times.RemoveRange(0, drop);
        values.RemoveRange(0, drop);
        views.RemoveRange(0, drop);
        forgotten += drop;
        foreach (var t in tracks) t.Forget(forgotten);
    }

    /// <summary>The frame at or before a time, and how far it is on to the next one (0..1); the first frame before the start.</summary>
    public (int Frame, float Along) Locate(double time)
    {
        if (times.Count == 0) throw new InvalidOperationException("The history has no frames.");
        if (time <= times[0]) return (0, 0f);
        if (time >= times[^1]) return (times.Count - 1, 0f);
        var i = times.BinarySearch(time);
        if (i >= 0) return (i, 0f);
        var frame = ~i - 1;
        return (frame, (float)((time - times[frame]) / (times[frame + 1] - times[frame])));
    }

    /// <summary>Where a track was drawn at a time, between the frames around it.</summary>
    public DrawnPose PoseAt(int track, double time)
    {
        var (frame, along) = Locate(time);
        var a = tracks[track].At(forgotten + frame);
        return along <= 0f ? a : DrawnPose.Lerp(a, tracks[track].At(forgotten + frame + 1), along);
    }

    public DrawnView? ViewAt(double time)
    {
        var (frame, along) = Locate(time);
        if (views[frame] is not { } a) return null;
        return along > 0f && views[frame + 1] is { } b ? DrawnView.Lerp(a, b, along) : a;
    }

    /// <summary>A value as it stood at a time: values are counts and clocks, not blended.</summary>
    public float ValueAt(int value, double time) => values[Locate(time).Frame][value];
}
