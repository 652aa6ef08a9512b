/*
 * Checks the shape ClipSynth gives to generated sound. Finish limits a whole clip and silences
 * both its ends, while AddNote writes one tone into its own time slot of a longer buffer.
 */
using Polo.Engine.Audio;

namespace Polo.Engine.Tests.Audio;

public class ClipSynthTests
{
    [Theory]
    // level of a constant signal, and the level expected in its middle after finishing
    [InlineData(3f, ClipSynth.Peak)]
    [InlineData(-2f, -ClipSynth.Peak)]
    [InlineData(0.5f, 0.5f)]
    public void A_finished_clip_starts_and_ends_at_silence_and_never_passes_the_peak(float level, float middle)
    {
        // With a constant input the ends show the fade and the middle shows the limit: 3 comes
        // down to Peak, while 0.5 is not scaled up.
        var samples = Enumerable.Repeat(level, ClipSynth.Samples(0.1f)).ToArray();
        var clip = ClipSynth.Finish("Flat", samples).Samples;

        Assert.Equal(0f, clip[0]);
        Assert.True(MathF.Abs(clip[^1]) < 0.01f);
        Assert.Equal(middle, clip[clip.Length / 2], 4);
        foreach (var v in clip) Assert.True(MathF.Abs(v) <= ClipSynth.Peak + 1e-6f);
    }

    [Fact]
    public void A_note_ends_at_silence_inside_its_slot()
    {
        var s = new float[ClipSynth.Samples(0.5f)];
        ClipSynth.AddNote(s, 0.1f, 0.2f, ClipSynth.Midi(69), 0.5);
        // The slot starts at 0.1 s and lasts 0.2 s.
        var end = ClipSynth.Samples(0.3f);
        Assert.All(s[..ClipSynth.Samples(0.1f)], v => Assert.Equal(0f, v));
        Assert.True(MathF.Abs(s[end - 1]) < 0.01f);
        Assert.All(s[end..], v => Assert.Equal(0f, v));
        Assert.Equal(440.0, ClipSynth.Midi(69));
    }
}
