using System.Numerics;
using Raylib_cs;
using Rect = Polo.Engine.Ui.Rect;

namespace Polo.Desktop.Rendering;

/// <summary>
/// The procedural looks of sprite names: the game ships no pictures, so a name picks a shape.
/// Round things ("Knob", "Circle", "Coin", "Dot") are discs, "Checkmark" is a tick, "Square" and
/// unnamed images are plain rectangles, "SignalOn" and "SignalOff" are the connectivity bars
/// (struck through when off), and anything else is a rounded panel.
/// </summary>
internal static class Shapes
{
    public enum Look
    {
        Rectangle,
        Rounded,
        Disc,
        Check,
        SignalOn,
        SignalOff,
    }

    public static Look LookOf(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return Look.Rectangle;
        var n = spriteName.ToLowerInvariant();
        if (n.Contains("check")) return Look.Check;
        if (n.Contains("signal")) return n.Contains("off") ? Look.SignalOff : Look.SignalOn;
        if (n.Contains("knob") || n.Contains("circle") || n.Contains("coin") || n.Contains("dot")) return Look.Disc;
        if (n.Contains("square") || n.Contains("white")) return Look.Rectangle;
        return Look.Rounded;
    }

    public static void Sprite(string? name, Rect r, Color colour)
    {
        switch (LookOf(name))
        {
            case Look.Rectangle: Raylib.DrawRectangleRec(ToRectangle(r), colour); break;
            case Look.Rounded: Rounded(r, colour); break;
            case Look.Disc: Raylib.DrawEllipse((int)r.center.X, (int)r.center.Y, r.width / 2f, r.height / 2f, colour); break;
            case Look.Check: Check(r, colour); break;
            case Look.SignalOn: Signal(r, colour, on: true); break;
            case Look.SignalOff: Signal(r, colour, on: false); break;
        }
    }

    public static void Rounded(Rect r, Color colour)
    {
        var shortSide = MathF.Min(r.width, r.height);
        if (shortSide <= 0f) return;
        // Corner radius of about 12 pixels whatever the panel's size.
        var roundness = Math.Clamp(24f / shortSide, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRectangle(r), roundness, 8, colour);
    }

    private static void Check(Rect r, Color colour)
    {
        var thick = MathF.Max(2f, MathF.Min(r.width, r.height) * 0.16f);
        var a = new Vector2(r.x + r.width * 0.18f, r.y + r.height * 0.52f);
        var b = new Vector2(r.x + r.width * 0.42f, r.y + r.height * 0.76f);
        var c = new Vector2(r.x + r.width * 0.84f, r.y + r.height * 0.26f);
        Raylib.DrawLineEx(a, b, thick, colour);
        Raylib.DrawLineEx(b, c, thick, colour);
        Raylib.DrawCircleV(b, thick / 2f, colour);
    }

    /// <summary>Four rising bars; when off they are faint and a red stroke crosses them.</summary>
    private static void Signal(Rect r, Color colour, bool on)
    {
        const int bars = 4;
        var gap = r.width * 0.08f;
        var width = (r.width - gap * (bars - 1)) / bars;
        var bar = on ? colour : colour with { A = (byte)(colour.A / 3) };
        for (var i = 0; i < bars; i++)
        {
            var h = r.height * (i + 1) / bars;
            Raylib.DrawRectangleRec(new Rectangle(r.x + i * (width + gap), r.yMax - h, width, h), bar);
        }
        if (on) return;
        var thick = MathF.Max(2f, r.width * 0.1f);
        Raylib.DrawLineEx(new Vector2(r.x, r.y), new Vector2(r.xMax, r.yMax), thick, new Color((byte)220, (byte)50, (byte)45, colour.A));
    }

    public static Rectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);
}
