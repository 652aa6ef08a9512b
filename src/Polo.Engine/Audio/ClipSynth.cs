namespace Polo.Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code, so no sound files ship: notes, struck bells, pitches,
/// and the finish every clip gets (click-free ends, a peak below full scale).
/// </summary>
public static class ClipSynth
{
    public const int Rate = AudioClip.SampleRate;
    public const float Peak = 0.9f;

    /// <summary>How many samples a stretch of time takes.</summary>
    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Semitones above the tonic of a degree (0-based) of the major scale.</summary>
    public static int Major(int degree) => degree switch { 0 => 0, 1 => 2, 2 => 4, 3 => 5, 4 => 7, 5 => 9, _ => 11 };

    /// <summary>A soft note that fades in, decays and reaches zero exactly at the end of its slot.</summary>
    public static void AddNote(float[] into, float start, float duration, double freq, double gain)
    {
        var from = Samples(start);
        var count = Math.Min(Samples(duration), into.Length - from);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var u = i / (double)count;
            var env = Math.Min(1, t / 0.01) * (1 - u) * Math.Exp(-u * 2);
            var tone = Math.Sin(2 * Math.PI * freq * t) + 0.25 * Math.Sin(4 * Math.PI * freq * t);
            into[from + i] += (float)(gain * env * tone);
        }
    }

    /// <summary>A struck bell: quick attack, exponential ring with a quiet overtone.</summary>
    public static void AddBell(float[] into, float start, float duration, double freq, double gain)
    {
        var from = Samples(start);
        var count = Math.Min(Samples(duration), into.Length - from);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var env = Math.Min(1, t / 0.003) * Math.Exp(-t * 9) * (1 - i / (double)count);
            var tone = Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(2 * Math.PI * freq * 2.76 * t);
            into[from + i] += (float)(gain * env * tone);
        }
    }

    /// <summary>Makes the clip: short ramps at both ends so starting or cutting it never clicks, and loud peaks brought under <see cref="Peak"/>.</summary>
    public static AudioClip Finish(string name, float[] s)
    {
        var fadeIn = Math.Min(s.Length / 4, Rate / 1000);
        var fadeOut = Math.Min(s.Length / 4, Rate / 200);
        for (var i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > Peak)
        {
            var k = Peak / max;
            for (var i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(name, s);
    }
}
