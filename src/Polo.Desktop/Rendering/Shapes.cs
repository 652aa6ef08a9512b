using System.Numerics;
using Raylib_cs;
using Rect = Polo.Engine.Ui.Rect;

namespace Polo.Desktop.Rendering;

/// <summary>
/// The procedural looks of sprite names: the game ships no pictures, so a name picks a shape.
/// Round things ("Knob", "Circle", "Coin", "Dot") are discs, "Checkmark" is a tick, "Square" and
/// unnamed images are plain rectangles, "SignalOn" and "SignalOff" are the connectivity bars
/// (struck through when off), "Arrow" is an outlined arrowhead that points along the widget's
/// turn (up when unturned), and anything else is a rounded panel.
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
        Arrow,
    }

    public static Look LookOf(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return Look.Rectangle;
        var n = spriteName.ToLowerInvariant();
        if (n.Contains("check")) return Look.Check;
        if (n.Contains("arrow")) return Look.Arrow;
        if (n.Contains("signal")) return n.Contains("off") ? Look.SignalOff : Look.SignalOn;
        if (n.Contains("knob") || n.Contains("circle") || n.Contains("coin") || n.Contains("dot")) return Look.Disc;
        if (n.Contains("square") || n.Contains("white")) return Look.Rectangle;
        return Look.Rounded;
    }

    /// <param name="name">The sprite's name, which picks the look.</param>
    /// <param name="r">The widget's rectangle in window pixels.</param>
    /// <param name="colour">The tint.</param>
    /// <param name="up">Where the picture's top points, in window pixels (y down); only the arrow turns.</param>
    public static void Sprite(string? name, Rect r, Color colour, Vector2 up)
    {
        switch (LookOf(name))
        {
            case Look.Rectangle: Raylib.DrawRectangleRec(ToRectangle(r), colour); break;
            case Look.Rounded: Rounded(r, colour); break;
            case Look.Disc: Raylib.DrawEllipse((int)r.center.X, (int)r.center.Y, r.width / 2f, r.height / 2f, colour); break;
            case Look.Check: Check(r, colour); break;
            case Look.SignalOn: Signal(r, colour, on: true); break;
            case Look.SignalOff: Signal(r, colour, on: false); break;
            case Look.Arrow: Arrow(r, colour, up); break;
        }
    }

    /// <summary>An arrowhead filling the rectangle's shorter side, on a dark rim so it reads on grass and on sky alike.</summary>
    private static void Arrow(Rect r, Color colour, Vector2 up)
    {
        var size = MathF.Min(r.width, r.height);
        if (size <= 0f) return;
        var u = up.LengthSquared() > 1e-8f ? Vector2.Normalize(up) : -Vector2.UnitY;
        var side = new Vector2(-u.Y, u.X);
        var c = r.center;
        var rim = new Color((byte)20, (byte)20, (byte)24, (byte)(colour.A * 0.8f));
        Head(c, u, side, size * 0.5f, rim);
        Head(c + u * size * 0.02f, u, side, size * 0.38f, colour);
    }

    private static void Head(Vector2 c, Vector2 u, Vector2 side, float half, Color colour)
    {
        var tip = c + u * half;
        var left = c - u * half * 0.8f - side * half * 0.9f;
        var notch = c - u * half * 0.35f;
        var right = c - u * half * 0.8f + side * half * 0.9f;
        Triangle(tip, left, notch, colour);
        Triangle(tip, notch, right, colour);
    }

    /// <summary>Raylib draws only counter-clockwise triangles; either order is taken here.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, colour);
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
