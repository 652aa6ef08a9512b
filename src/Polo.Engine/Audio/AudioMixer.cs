namespace Polo.Engine.Audio;

/// <summary>
/// One device's audio: the master volume that scales every source, and the backend that makes
/// the sound. The default backend is silent, so a device without a sound card runs the same.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> playing = [];
    private float masterVolume = 1f;

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (v == masterVolume) return;
            masterVolume = v;
            // Asking isPlaying also drops one-shots that have ended.
            foreach (var s in playing.ToArray())
            {
                if (!s.IsDestroyed && s.isPlaying) s.PushVolume();
            }
        }
    }

    /// <summary>Sources that were started and not stopped (a finished one-shot may still be listed until asked).</summary>
    public IReadOnlyList<AudioSource> Playing => playing;

    internal void Started(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
    }

    internal void Stopped(AudioSource s) => playing.Remove(s);
}
