namespace Polo.Engine.Audio;

/// <summary>The ears of a camera. The master volume is the device's (<see cref="AudioMixer.MasterVolume"/>).</summary>
public sealed class AudioListener : Behaviour;
