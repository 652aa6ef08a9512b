using Polo.Engine.Audio;
using static Polo.Engine.Audio.ClipSynth;

namespace Polo.Game.Art;

/// <summary>The game's sounds, made from sines and noise with simple envelopes. Every clip is the same on every run (fixed noise seeds).</summary>
public static class GameSounds
{
    /// <summary>A wooden mallet on a ball: a falling low tone under a short burst of noise.</summary>
    public static AudioClip MalletHit()
    {
        var s = new float[Samples(0.16f)];
        var noise = new Random(11);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            var freq = 110 + 160 * Math.Exp(-t * 40);
            phase += 2 * Math.PI * freq / Rate;
            var body = Math.Sin(phase) * Math.Exp(-t * 28);
            var knock = (noise.NextDouble() * 2 - 1) * Math.Exp(-t * 160);
            s[i] = (float)(0.8 * body + 0.5 * knock);
        }
        return Finish("MalletHit", s);
    }

    /// <summary>
    /// A goal: a brassy call rising a fourth over a crowd's roar that swells and dies away, so it
    /// carries over the match's music without a single bright note to grate on a replay.
    /// </summary>
    public static AudioClip Goal()
    {
        var s = new float[Samples(1.8f)];
        AddHorn(s, 0f, 0.22f, Midi(67), 0.28);
        AddHorn(s, 0.2f, 0.95f, Midi(72), 0.32);
        AddHorn(s, 0.2f, 0.95f, Midi(76), 0.18);
        // The roar: noise smoothed twice into a low rumble, in a slow rise and a long fall.
        var noise = new Random(23);
        double a = 0, b = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            a += 0.08 * ((noise.NextDouble() * 2 - 1) - a);
            b += 0.2 * (a - b);
            var swell = Math.Min(1, t / 0.35) * Math.Exp(-Math.Max(0, t - 0.5) * 2.2);
            s[i] += (float)(2.2 * b * swell);
        }
        return Finish("Goal", s);
    }

    /// <summary>A note with a few odd and even partials and a slow vibrato: a horn more than a whistle.</summary>
    private static void AddHorn(float[] into, float start, float duration, double freq, double gain)
    {
        var from = Samples(start);
        var count = Math.Min(Samples(duration), into.Length - from);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var u = i / (double)count;
            phase += 2 * Math.PI * freq * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t)) / Rate;
            var tone = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.33 * Math.Sin(3 * phase) + 0.2 * Math.Sin(4 * phase);
            var env = Math.Min(1, t / 0.03) * (1 - u * u);
            into[from + i] += (float)(gain * env * tone);
        }
    }

    /// <summary>A short, bright button click.</summary>
    public static AudioClip Click()
    {
        var s = new float[Samples(0.035f)];
        var noise = new Random(7);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            var env = Math.Exp(-t * 180);
            s[i] = (float)(env * (0.7 * Math.Sin(2 * Math.PI * 1800 * t) + 0.3 * (noise.NextDouble() * 2 - 1)));
        }
        return Finish("Click", s);
    }

    /// <summary>A two-note coin chime rising a fourth.</summary>
    public static AudioClip Coin()
    {
        var s = new float[Samples(0.5f)];
        AddBell(s, 0f, 0.09f, 987.77, 0.6);
        AddBell(s, 0.08f, 0.42f, 1318.51, 0.6);
        return Finish("Coin", s);
    }

    /// <summary>A lid creaking open, then a rising sparkle.</summary>
    public static AudioClip ChestOpen()
    {
        var s = new float[Samples(1.1f)];
        var creak = Samples(0.4f);
        var phase = 0.0;
        for (var i = 0; i < creak; i++)
        {
            var t = i / (double)Rate;
            var freq = 90 + 50 * t / 0.4 + 12 * Math.Sin(2 * Math.PI * 23 * t);
            phase += 2 * Math.PI * freq / Rate;
            // A few odd harmonics make the tone rough like wood.
            var tone = Math.Sin(phase) + Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5;
            var env = Math.Min(1, t / 0.03) * Math.Min(1, (0.4 - t) / 0.05);
            s[i] += (float)(0.35 * tone * env);
        }
        double[] sparkle = [1046.5, 1318.51, 1567.98, 2093.0];
        for (var n = 0; n < sparkle.Length; n++) AddBell(s, 0.42f + n * 0.1f, 0.45f, sparkle[n], 0.4);
        return Finish("ChestOpen", s);
    }

    /// <summary>
    /// A four-second background tune that loops without a seam: every note ends at silence inside
    /// its own slot, and the length is a whole number of beats.
    /// </summary>
    public static AudioClip BackgroundTune()
    {
        const float beat = 0.25f; // eighth notes at 120 beats a minute
        int[] melody = [0, 4, 7, 9, 7, 4, 2, 4, 0, 2, 4, 7, 9, 7, 4, 2];
        int[] bass = [0, 0, 5, 5, 3, 3, 4, 4];
        var s = new float[Samples(beat * melody.Length)];
        for (var n = 0; n < melody.Length; n++) AddNote(s, n * beat, beat, Midi(72 + melody[n]), 0.22);
        for (var n = 0; n < bass.Length; n++) AddNote(s, n * beat * 2, beat * 2, Midi(48 + Major(bass[n])), 0.3);
        return Finish("BackgroundTune", s);
    }

    /// <summary>
    /// An eight-second menu tune, calmer than the match's: bell arpeggios over I-vi-IV-V with a low
    /// note per chord. It loops without a seam for the same reason the match tune does.
    /// </summary>
    public static AudioClip MenuTune()
    {
        const float step = 0.25f;
        const int stepsPerChord = 8;
        int[][] chords = [[0, 4, 7], [9, 12, 16], [5, 9, 12], [7, 11, 14]]; // semitones above C
        int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
        var s = new float[Samples(step * stepsPerChord * chords.Length)];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * stepsPerChord * step;
            AddNote(s, start, stepsPerChord * step, Midi(48 + chords[c][0]), 0.28);
            for (var n = 0; n < stepsPerChord; n++) AddBell(s, start + n * step, step, Midi(67 + chords[c][pattern[n]]), 0.16);
        }
        return Finish("MenuTune", s);
    }
}
