namespace Polo.Engine.Audio;

/// <summary>The ears of a camera; the static volume is the device's master volume.</summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => Device.Current.Audio.MasterVolume;
        set => Device.Current.Audio.MasterVolume = value;
    }
}
