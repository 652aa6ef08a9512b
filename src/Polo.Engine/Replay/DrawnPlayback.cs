using Polo.Engine.Rendering;

namespace Polo.Engine.Replay;

/// <summary>
/// Plays a stretch of a history back: one stand-in object per track under a parent, placed as the
/// track was drawn at the playback's time. The time runs at a chosen speed, pauses and seeks; the
/// stand-ins have no colliders and no scripts, so nothing they do reaches the game.
/// </summary>
public sealed class DrawnPlayback
{
    public const float MinSpeed = 0.25f;
    public const float MaxSpeed = 4f;

    private readonly DrawnHistory history;
    private readonly Transform parent;
    private readonly List<GameObject> ghosts = [];
    private readonly List<MeshRenderer> looks = [];
    private float speed = 1f;

    public DrawnPlayback(DrawnHistory history, Transform parent, double from, double to)
    {
        if (history.FrameCount == 0) throw new ArgumentException("There is nothing to play back.", nameof(history));
        this.history = history;
        this.parent = parent;
        Start = Math.Max(from, history.StartTime);
        End = Math.Max(Start, Math.Min(to, history.EndTime));
        Position = Start;
    }

    public DrawnPlayback(DrawnHistory history, Transform parent) : this(history, parent, history.StartTime, history.EndTime)
    {
    }

    public DrawnHistory History => history;
    public double Start { get; }
    public double End { get; }
    public double Position { get; private set; }
    public bool Paused { get; set; }
    public bool Finished => Position >= End;

    /// <summary>How many seconds of the history pass in one second; held between <see cref="MinSpeed"/> and <see cref="MaxSpeed"/>.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? Math.Clamp(value, MinSpeed, MaxSpeed) : 1f;
    }

    public void Advance(float seconds)
    {
        if (!Paused && float.IsFinite(seconds) && seconds > 0f) Position = Math.Min(End, Position + seconds * speed);
    }

    public void Seek(double time)
    {
        if (double.IsFinite(time)) Position = Math.Clamp(time, Start, End);
    }

    /// <summary>The camera the frames at the playback's time were seen through, if any.</summary>
    public DrawnView? View => history.ViewAt(Position);

    public float Value(int index) => history.ValueAt(index, Position);

    /// <summary>The pose of one track now: a viewer's camera follows what it was told to.</summary>
    public DrawnPose PoseOf(int track) => history.PoseAt(track, Position);

    /// <summary>Places every stand-in as drawn at the playback's time.</summary>
    public void Show()
    {
        var tracks = history.Tracks;
        for (var id = 0; id < tracks.Count; id++)
        {
            var pose = history.PoseAt(id, Position);
            if (id >= ghosts.Count)
            {
                if (!pose.Shown) continue;
                while (ghosts.Count <= id) Ghost(tracks[ghosts.Count].Look);
            }
            var ghost = ghosts[id];
            ghost.SetActive(pose.Shown);
            if (!pose.Shown) continue;
            ghost.transform.localPosition = pose.Position;
            ghost.transform.localRotation = pose.Rotation;
            ghost.transform.localScale = pose.Scale;
            if (looks[id].materialCount > 0) looks[id].material.color = pose.Tint;
        }
    }

    private void Ghost(DrawnLook look)
    {
        var go = new GameObject(parent.gameObject.Device, look.Name);
        go.transform.SetParent(parent, worldPositionStays: false);
        // Copies: a stand-in's tint changes as the track's did, never the look the history holds.
        var r = MeshRenderer.AddTo(go, look.Mesh, [.. look.Materials.Select(m => new Material(m))]);
        r.castShadows = look.CastShadows;
        go.SetActive(false);
        ghosts.Add(go);
        looks.Add(r);
    }
}
