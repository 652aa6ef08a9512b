/*
 * Samples a colour from two independent key tracks, one for rgb and one for alpha. SetKeys stores
 * sorted, non-empty copies, and Evaluate relies on both facts when it indexes the end keys
 * unchecked and scans forward for the enclosing pair. The key properties hand out copies, so
 * callers cannot disturb that order.
 */
namespace Polo.Engine.Rendering;

/// <summary>
/// Colour along 0..1 from colour keys and, separately, alpha keys, blended linearly between keys
/// and held flat before the first and after the last.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeysValue = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeysValue = [new(1f, 0f), new(1f, 1f)];

    public GradientColorKey[] colorKeys => [.. colorKeysValue];
    public GradientAlphaKey[] alphaKeys => [.. alphaKeysValue];

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        if (colorKeys.Length == 0 || alphaKeys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        // The sort is stable, so two keys at the same time keep the caller's order and make a hard
        // step.
        colorKeysValue = [.. colorKeys.OrderBy(k => k.time)];
        alphaKeysValue = [.. alphaKeys.OrderBy(k => k.time)];
    }

    public Color Evaluate(float time)
    {
        var c = colorKeysValue;
        var rgb = c[0].color;
        if (time >= c[^1].time) rgb = c[^1].color;
        else if (time > c[0].time)
        {
            // The scan needs no bounds check because time is below the last key here. With keys at
            // 0, 0.5 and 1, time 0.75 stops at i = 2 and blends by (0.75 - 0.5) / 0.5 = 0.5.
            var i = 1;
            while (c[i].time < time) i++;
            rgb = Color.Lerp(c[i - 1].color, c[i].color, Fraction(c[i - 1].time, c[i].time, time));
        }

        var a = alphaKeysValue;
        var alpha = a[0].alpha;
        if (time >= a[^1].time) alpha = a[^1].alpha;
        else if (time > a[0].time)
        {
            var i = 1;
            while (a[i].time < time) i++;
            alpha = Mathf.Lerp(a[i - 1].alpha, a[i].alpha, Fraction(a[i - 1].time, a[i].time, time));
        }
        // Any alpha carried by the colour keys is discarded here.
        return rgb with { a = alpha };
    }

    private static float Fraction(float from, float to, float t) => to > from ? (t - from) / (to - from) : 1f;
}
