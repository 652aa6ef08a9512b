namespace Polo.Engine.Audio;

/// <summary>
/// What makes sound for a device. The engine keeps all playback state itself (isPlaying comes
/// from the clip length and time), so a backend only follows orders; the volume it gets already
/// includes the source's volume, its mute and the master volume. The engine catches anything a
/// backend throws, but a backend should not throw.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device; calls still arrive and are ignored.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the clip for this source from its beginning, replacing what the source played.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);
}
