using System.Numerics;
using Polo.Engine;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// The bundled DejaVu Sans, regular and bold, each baked at a small and a large size so both
/// small labels and big titles stay sharp. Latin-1 is loaded, which covers the game's names,
/// plus the typographic punctuation people paste into names and that texts use.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;
    private static readonly int[] BakedSizes = [24, 44, 96];

    // – — ‘ ’ “ ” • … € ▾ (the last marks a drop-down)
    private static readonly int[] Punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x25BE];

    private readonly Font[] regular;
    private readonly Font[] bold;

    public Fonts(string assetFolder, Log log)
    {
        int[] codepoints = [.. Enumerable.Range(FirstCodepoint, LastCodepoint - FirstCodepoint + 1), .. Punctuation];
        regular = Load(Path.Combine(assetFolder, "Fonts", "DejaVuSans.ttf"), codepoints, log);
        bold = Load(Path.Combine(assetFolder, "Fonts", "DejaVuSans-Bold.ttf"), codepoints, log);
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/> with: the smallest baked size not below it.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (var i = 0; i < BakedSizes.Length; i++)
        {
            if (pixelSize <= BakedSizes[i] * 1.1f) return set[i];
        }
        return set[^1];
    }

    public Vector2 Measure(string text, float pixelSize, bool isBold) =>
        Raylib.MeasureTextEx(Pick(pixelSize, isBold), text, pixelSize, 0f);

    public void Draw(string text, Vector2 topLeft, float pixelSize, bool isBold, Raylib_cs.Color colour) =>
        Raylib.DrawTextEx(Pick(pixelSize, isBold), text, topLeft, pixelSize, 0f, colour);

    private static Font[] Load(string path, int[] codepoints, Log log)
    {
        var fonts = new Font[BakedSizes.Length];
        for (var i = 0; i < fonts.Length; i++)
        {
            var f = Raylib.LoadFontEx(path, BakedSizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(f))
            {
                log.Error($"Cannot load the font {path}; using raylib's built-in font.");
                f = Raylib.GetFontDefault();
            }
            else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[i] = f;
        }
        return fonts;
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in regular.Concat(bold))
        {
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        }
    }
}
