namespace Polo.Engine.Audio;

/// <summary>
/// Plays a clip on its object. Whether it is playing follows from the clip's length and the
/// device's unscaled time (sound keeps going while the game is paused). Switching the source off
/// stops it; playOnAwake starts it whenever it is switched on.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float vol = 1f;
    private bool muted;
    private bool started;
    private double startedAt;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }

    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (started) PushVolume();
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            if (started) PushVolume();
        }
    }

    /// <summary>The loudness the backend gets: 0 when muted, else volume times the master volume.</summary>
    public float EffectiveVolume => muted ? 0f : vol * Device.Audio.MasterVolume;

    public bool isPlaying
    {
        get
        {
            if (!started || clip is null) return false;
            if (loop) return true;
            if (Device.Time.UnscaledTime - startedAt < clip.length) return true;
            started = false;
            Device.Audio.Stopped(this);
            return false;
        }
    }

    /// <summary>Seconds into the clip (wrapping for a loop); 0 when not playing.</summary>
    public float time
    {
        get
        {
            if (!isPlaying || clip is null || clip.length <= 0f) return 0f;
            var t = (float)(Device.Time.UnscaledTime - startedAt);
            return loop ? t % clip.length : t;
        }
    }

    /// <summary>Starts the clip from its beginning; without a clip, or while switched off, nothing happens.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        started = true;
        startedAt = Device.Time.UnscaledTime;
        Device.Audio.Started(this);
        var c = clip;
        CallBackend(b => b.Play(this, c, EffectiveVolume, loop));
    }

    public void Stop()
    {
        if (!started) return;
        started = false;
        Device.Audio.Stopped(this);
        CallBackend(b => b.Stop(this));
    }

    internal void PushVolume()
    {
        var v = EffectiveVolume;
        CallBackend(b => b.SetVolume(this, v));
    }

    internal override void HandleEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void HandleDisable() => Stop();
    internal override void HandleDestroy() => Stop();

    private void CallBackend(Action<IAudioBackend> call)
    {
        try
        {
            call(Device.Audio.Backend);
        }
        catch (Exception e)
        {
            Device.Log.Error($"Audio backend failed for {this}: {e.GetType().Name}: {e.Message}");
        }
    }
}
