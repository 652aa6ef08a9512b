namespace Polo.Engine.Audio;

/// <summary>A sound in memory: mono float samples (-1..1) at 44100 Hz.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private readonly float[] data;

    public AudioClip(string name, float[] samples)
    {
        this.name = name;
        data = samples;
    }

    public string name { get; }
    public int frequency => SampleRate;
    public int channels => 1;
    public int samples => data.Length;

    /// <summary>Length in seconds.</summary>
    public float length => data.Length / (float)SampleRate;

    /// <summary>The samples themselves; backends read them, nothing should write them.</summary>
    public ReadOnlySpan<float> Samples => data;

    public override string ToString() => name;
}
