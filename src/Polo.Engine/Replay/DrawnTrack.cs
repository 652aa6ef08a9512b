namespace Polo.Engine.Replay;

/// <summary>One drawn mesh over time: its look, and its pose from each frame where it changed.</summary>
public sealed class DrawnTrack
{
    private readonly List<int> frames = [];
    private readonly List<DrawnPose> poses = [];

    public DrawnTrack(DrawnLook look) => Look = look;

    public DrawnLook Look { get; }

    internal int Changes => frames.Count;

    internal void Put(int frame, DrawnPose pose)
    {
        if (frames.Count > 0 && frames[^1] == frame)
        {
            poses[^1] = pose;
            return;
        }
        if (poses.Count > 0 && poses[^1] == pose) return;
        frames.Add(frame);
        poses.Add(pose);
    }

    /// <summary>The pose in a frame (by its number since the history began): the latest change at or before it.</summary>
    public DrawnPose At(int frame)
    {
        var i = IndexAt(frame);
        return i < 0 ? DrawnPose.Hidden : poses[i];
    }

    private int IndexAt(int frame)
    {
        var i = frames.BinarySearch(frame);
        return i >= 0 ? i : ~i - 1;
    }

    /// <summary>Drops the changes before a frame, keeping the one that still holds at it.</summary>
    internal void Forget(int frame)
    {
        var i = IndexAt(frame);
        if (i <= 0) return;
        frames.RemoveRange(0, i);
        poses.RemoveRange(0, i);
    }
}
