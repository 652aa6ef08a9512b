/*
 * Checks that a Gradient sorts its keys by time, blends between neighbouring keys, holds the end
 * values outside them and refuses an empty key list. Colour and alpha keys are given as separate
 * lists and evaluated independently.
 */
using Polo.Engine.Rendering;

namespace Polo.Engine.Tests.Rendering;

public class GradientTests
{
    /// <summary>
    /// Yellow and Red differ only in green, so that channel alone shows how far a blend has gone.
    /// </summary>
    private static readonly Color Yellow = new(1, 0.8f, 0);
    private static readonly Color Red = new(1, 0, 0);

    [Theory]
    // time, expected r, g, b, a for yellow->red (0..1) with alpha 0.25 at both ends
    [InlineData(0f, 1f, 0.8f, 0f, 0.25f)]
    [InlineData(0.5f, 1f, 0.4f, 0f, 0.25f)]
    [InlineData(1f, 1f, 0f, 0f, 0.25f)]
    [InlineData(-3f, 1f, 0.8f, 0f, 0.25f)]
    [InlineData(7f, 1f, 0f, 0f, 0.25f)]
    public void Two_colour_keys_blend_and_alpha_stays_at_its_keys(float time, float r, float g, float b, float a)
    {
        var gradient = new Gradient();
        gradient.SetKeys([new(Yellow, 0), new(Red, 1)], [new(0.25f, 0), new(0.25f, 1)]);
        AssertColour(new Color(r, g, b, a), gradient.Evaluate(time));
    }

    [Theory]
    // Keys inside 0..1 hold flat outside them; alpha keys move independently of colour keys.
    [InlineData(0.1f, 0.8f, 1f)]
    [InlineData(0.2f, 0.8f, 1f)]
    [InlineData(0.5f, 0.4f, 0.5f)]
    [InlineData(0.6f, 0.2667f, 0f)]
    [InlineData(0.9f, 0f, 0f)]
    public void Keys_inside_the_range_hold_flat_outside_them(float time, float green, float alpha)
    {
        var gradient = new Gradient();
        // Given out of order on purpose: the gradient sorts by time.
        gradient.SetKeys([new(Red, 0.8f), new(Yellow, 0.2f)], [new(0f, 0.6f), new(1f, 0.4f)]);
        var c = gradient.Evaluate(time);
        // At time 0.6 the colour is (0.6 - 0.2) / 0.6 = 2/3 of the way to red, so green is 0.8 / 3
        // = 0.2667, while alpha, running from 1 at 0.4 to 0 at 0.6, has already reached 0.
        Assert.Equal(green, c.g, 3);
        Assert.Equal(alpha, c.a, 3);
    }

    [Fact]
    public void A_gradient_without_keys_is_refused()
    {
        var gradient = new Gradient();
        // Each call leaves just one list empty, so colour and alpha keys are each shown to be
        // required.
        Assert.Throws<ArgumentException>(() => gradient.SetKeys([], [new(1f, 0f)]));
        Assert.Throws<ArgumentException>(() => gradient.SetKeys([new(Red, 0f)], []));
    }

    /// <summary>
    /// Compares each channel rounded to three decimals, since blended floats need not match
    /// exactly.
    /// </summary>
    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }
}
