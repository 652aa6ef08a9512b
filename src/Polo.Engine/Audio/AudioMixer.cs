namespace Polo.Engine.Audio;

/// <summary>One device's audio: the master volume that scales every source.</summary>
public sealed class AudioMixer
{
    private float masterVolume = 1f;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}

/// <summary>The ears of a camera; the static volume is the device's master volume.</summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => Device.Current.Audio.MasterVolume;
        set => Device.Current.Audio.MasterVolume = value;
    }
}
