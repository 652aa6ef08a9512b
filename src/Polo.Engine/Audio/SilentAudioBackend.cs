namespace Polo.Engine.Audio;

/// <summary>The backend of headless devices and tests: hears everything, plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
}
