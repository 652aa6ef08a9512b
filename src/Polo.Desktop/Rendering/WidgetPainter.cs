/*
 * Paints one element at a time, straight through raylib and the shared text and shape helpers.
 * CollectTargets has to run first: it fills the map from graphic to selectable that PaintImage
 * reads through Tinted, so that a button's state shows in its picture. Paint then dispatches each
 * live component of an element to its own method, passing the screen rectangle and, where text is
 * involved, the canvas scale. Clock is set from outside and drives only the caret's blink.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Raylib_cs;
using Image = Polo.Engine.Ui.Image;
using Rect = Polo.Engine.Ui.Rect;

namespace Polo.Desktop.Rendering;

/// <summary>Draws each widget of a canvas in window pixels: pictures, labels, and the moving parts of sliders, fields and sticks.</summary>
internal sealed class WidgetPainter(Fonts fonts)
{
    private static readonly Raylib_cs.Color Track = new(40, 44, 52, 200);
    private static readonly Raylib_cs.Color Fill = new(70, 150, 235, 255);
    private static readonly Raylib_cs.Color Knob = new(245, 245, 245, 255);
    private static readonly Raylib_cs.Color Focus = new(255, 200, 40, 255);

    /// <summary>
    /// Keyed by reference, so two graphics stay separate entries whatever equality their type
    /// defines.
    /// </summary>
    private readonly Dictionary<Graphic, Selectable> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Seconds, for the caret's blink.</summary>
    public double Clock { get; set; }

    /// <summary>
    /// An object may carry several drawable components; they are painted in component order, later
    /// ones over earlier ones, all within the same rectangle.
    /// </summary>
    public void Paint(UiElement e, float scale)
    {
        var go = e.gameObject;
        var r = e.screenRect;
        foreach (var c in go.Components)
        {
            // Components that are not Behaviours have no enabled flag, so for them only
            // destruction counts.
            if (c.IsDestroyed || c is Behaviour { enabled: false }) continue;
            switch (c)
            {
                case Image image: PaintImage(image, r); break;
                case Text text: PaintText(text, r, scale); break;
                case Slider slider: PaintSlider(slider, r); break;
                case InputField field: PaintField(field, r, scale); break;
                case Joystick stick: PaintStick(stick); break;
            }
        }
    }

    private void PaintImage(Image image, Rect r)
    {
        var colour = Tinted(image);
        // Filling cuts the width and leaves x alone, so the bar grows from its left edge: 700
        // pixels at 0.65 draws 455.
        if (image.type == ImageType.Filled) r = r with { width = r.width * image.fillAmount };
        // Comes after the fill and the tint, since either may leave nothing to see, such as a fill
        // of 0 or a tint with zero alpha.
        if (r.width <= 0f || r.height <= 0f || colour.A == 0) return;
        // A widget turned about the screen's axis turns its picture; the canvas's y is up, the window's down.
        var up = Vector3.Transform(Vector3.UnitY, image.transform.localRotation);
        // Negating Y turns canvas up into window up: with no rotation (0, 1) becomes (0, -1), and
        // a quarter turn anticlockwise gives (-1, 0), pointing left.
        Shapes.Sprite(image.sprite?.name, r, colour, new Vector2(up.X, -up.Y));
    }

    private void PaintText(Text text, Rect r, float scale)
    {
        if (text.text.Length == 0) return;
        var colour = Space.ToRaylib(text.color);
        // Six pixels is the floor for small windows: size 20 at scale 0.25 would be 5 and is drawn
        // at 6. PaintField repeats this formula, and the two must agree or the caret drifts from
        // the text.
        var size = MathF.Max(6f, text.fontSize * scale);
        var bold = text.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var lineHeight = size * TextLayout.LineSpacing;
        // Wrapping measures with the size and weight used for drawing; any other measure would
        // break lines at the wrong words.
        var lines = TextLayout.Wrap(text.text, r.width, s => fonts.Measure(s, size, bold).X);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = fonts.Measure(lines[i], size, bold).X;
            var at = TextLayout.LinePosition(r, text.alignment, w, lineHeight, lines.Count, i);
            // Half of the spare line height goes above the glyphs, so text sits in the middle of
            // its line instead of at its top.
            fonts.Draw(lines[i], at + new Vector2(0, (lineHeight - size) / 2f), size, bold, colour);
        }
    }

    private static void PaintSlider(Slider slider, Rect own)
    {
        // The knob travels over the slide area when there is one, otherwise over the slider's
        // whole rectangle.
        var area = (slider.handleSlideArea?.GetScreenRect()) ?? own;
        // The track is a thin band centred in the area: 48 pixels high gives a 14.4 pixel track
        // and, below, a knob of radius 21.6. The minimums keep both visible at small scales.
        var h = MathF.Max(4f, area.height * 0.3f);
        var track = new Rect(area.x, area.center.Y - h / 2f, area.width, h);
        Shapes.Rounded(track, Track);
        var fill = track with { width = track.width * slider.normalizedValue };
        var dim = slider.IsInteractable() ? (byte)255 : (byte)110;
        if (fill.width > 0f) Shapes.Rounded(fill, Fill with { A = dim });
        // The knob's centre sits on the end of the fill, so both follow one value: a track at x
        // 100, 640 wide, at 0.4 puts it at 356. At 0 the fill is skipped but the knob is still
        // drawn.
        var knob = new Vector2(track.x + fill.width, track.center.Y);
        var radius = MathF.Max(6f, area.height * 0.45f);
        var tint = slider.currentSelectionState switch
        {
            SelectionState.Pressed => new Raylib_cs.Color(200, 200, 200, 255),
            SelectionState.Highlighted => new Raylib_cs.Color(255, 255, 255, 255),
            SelectionState.Disabled => new Raylib_cs.Color(160, 160, 160, 160),
            _ => Knob,
        };
        Raylib.DrawCircleV(knob, radius, tint);
        Raylib.DrawCircleLinesV(knob, radius, new Raylib_cs.Color(0, 0, 0, 90));
    }

    private void PaintField(InputField field, Rect r, float scale)
    {
        // Only the focus frame and the caret are painted here; the field's background and text are
        // separate Image and Text components with their own cases in Paint.
        if (!field.isFocused) return;
        Raylib.DrawRectangleLinesEx(new Rectangle(r.x, r.y, r.width, r.height), MathF.Max(2f, 3f * scale), Focus);
        // The caret shows for the first half of each second and hides for the second: at 0.3 the
        // product truncates to 0, at 0.7 to 1. The frame above is already drawn, so it doesn't
        // blink.
        if ((int)(Clock * 2) % 2 == 1 || field.textComponent is not { } label) return;
        var labelRect = label.rectTransform.GetScreenRect();
        var size = MathF.Max(6f, label.fontSize * scale);
        var bold = label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var full = fonts.Measure(field.text, size, bold).X;
        // The slice needs a caret position between 0 and the text's length; anything outside
        // throws.
        var before = fonts.Measure(field.text[..field.caretPosition], size, bold).X;
        // The full text width places the line, since centred or right-aligned text shifts as it
        // grows; the width before the caret is then added to that start. The text is treated as a
        // single line.
        var start = TextLayout.LinePosition(labelRect, label.alignment, full, size * TextLayout.LineSpacing, 1, 0);
        var x = start.X + before + 1f;
        Raylib.DrawRectangleRec(new Rectangle(x, start.Y + size * 0.05f, MathF.Max(2f, 2f * scale), size * 1.1f), Space.ToRaylib(label.color));
    }

    /// <summary>The base and knob are drawn here only when the scene gave them no picture of their own.</summary>
    private static void PaintStick(Joystick stick)
    {
        var bg = stick.background ?? stick.rectTransform;
        if (bg.gameObject.GetComponent<Graphic>() is null)
        {
            var r = bg.GetScreenRect();
            // Half the shorter side is the radius, so the circle stays inside a rectangle that
            // isn't square.
            Raylib.DrawCircleV(r.center, MathF.Min(r.width, r.height) / 2f, new Raylib_cs.Color(255, 255, 255, 70));
            Raylib.DrawCircleLinesV(r.center, MathF.Min(r.width, r.height) / 2f, new Raylib_cs.Color(255, 255, 255, 160));
        }
        // The handle is drawn on the stick's behalf and not from its own element, so its active
        // state has to be checked here.
        if (stick.handle is { } handle && handle.gameObject.GetComponent<Graphic>() is null && handle.gameObject.activeInHierarchy)
        {
            var h = handle.GetScreenRect();
            Raylib.DrawCircleV(h.center, MathF.Min(h.width, h.height) / 2f, new Raylib_cs.Color(255, 255, 255, 200));
        }
    }

    /// <summary>Finds which selectable tints which graphic; call once a frame before painting.</summary>
    public void CollectTargets(IReadOnlyList<UiElement> elements)
    {
        // Rebuilt from nothing, so selectables that were destroyed, disabled or retargeted leave
        // no stale tint behind.
        targets.Clear();
        foreach (var e in elements)
        {
            foreach (var s in e.gameObject.GetComponents<Selectable>())
            {
                // If two enabled selectables share a graphic, the later one in the list decides
                // the tint.
                if (s.enabled && s.TargetGraphic is { } g) targets[g] = s;
            }
        }
    }

    /// <summary>A graphic's colour times the state tint of the button, toggle or field that targets it.</summary>
    private Raylib_cs.Color Tinted(Graphic g)
    {
        var colour = g.color;
        if (targets.TryGetValue(g, out var s)) colour = Multiply(colour, s.currentTint);
        return Space.ToRaylib(colour);
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included: 0.5 under a tint of 0.8 gives 0.4, and a
    /// white tint changes nothing.
    /// </summary>
    private static Polo.Engine.Color Multiply(Polo.Engine.Color a, Polo.Engine.Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
