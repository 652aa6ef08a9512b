using Polo.Engine;
using Polo.Engine.Audio;
using Raylib_cs;

namespace Polo.Desktop.Platform;

/// <summary>
/// Plays the engine's clips through raylib. Each clip becomes one sound, made once; every
/// source plays through its own alias of it, so two sources can play one clip at once.
/// Without a sound device every call is ignored.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (Sound Alias, bool Loop)> voices = new(ReferenceEqualityComparer.Instance);

    public RaylibAudio(Log log, bool tryDevice)
    {
        if (tryDevice) Raylib.InitAudioDevice();
        IsAvailable = tryDevice && Raylib.IsAudioDeviceReady();
        log.Info(IsAvailable ? "Sound device ready." : "No sound device; the game runs silent.");
    }

    public bool IsAvailable { get; }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable) return;
        Stop(source);
        if (SoundOf(clip) is not { } sound) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        voices[source] = (alias, loop);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.Remove(source, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (voices.TryGetValue(source, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
    }

    /// <summary>Restarts looping voices that ran out; call once a frame.</summary>
    public void Update()
    {
        foreach (var (_, v) in voices)
        {
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cached)) return cached;
        var samples = clip.Samples;
        if (samples.Length == 0) return null;
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            // Raylib copies the samples, so the managed buffer may go once the sound exists.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return null;
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var source in voices.Keys.ToList()) Stop(source);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
