namespace Polo.Engine.Animation;

/// <summary>The clips an animator plays, as scene data describes them.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimationClip> clips = [];

    public AnimationClip[] animationClips => [.. clips];

    /// <summary>Adds a clip, or replaces the length of the clip of that name.</summary>
    public void AddClip(string name, float length)
    {
        var i = clips.FindIndex(c => c.name == name);
        var clip = new AnimationClip(name, MathF.Max(0f, length));
        if (i >= 0) clips[i] = clip;
        else clips.Add(clip);
    }

    /// <summary>The clip's length in seconds, 0 when there is no such clip.</summary>
    public float GetClipLength(string name) => clips.Find(c => c.name == name)?.length ?? 0f;
}
