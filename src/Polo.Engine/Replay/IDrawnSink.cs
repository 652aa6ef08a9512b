namespace Polo.Engine.Replay;

/// <summary>Where captured frames go: a history kept in memory, or a recording file.</summary>
public interface IDrawnSink
{
    /// <summary>A mesh seen for the first time; its id is the number of looks before it.</summary>
    int AddLook(DrawnLook look);

    /// <summary>A new frame, later than the last; the poses that follow belong to it.</summary>
    void BeginFrame(double time, ReadOnlySpan<float> values, DrawnView? view);

    /// <summary>A track's pose in the current frame; the same pose as before may be dropped.</summary>
    void Put(int track, DrawnPose pose);
}
