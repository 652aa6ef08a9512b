using Polo.Engine;
using Polo.Engine.Ui;
using Raylib_cs;
using Rect = Polo.Engine.Ui.Rect;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Draws every enabled canvas over the 3D picture, in the widget toolkit's draw order. Whatever
/// sits inside a scroll view is clipped to the view's visible window.
/// </summary>
internal sealed class CanvasRenderer(Fonts fonts)
{
    private readonly WidgetPainter painter = new(fonts);

    public void Draw(Device device)
    {
        var elements = device.EventSystem.GetDrawList();
        if (elements.Count == 0) return;
        painter.Clock = device.Time.UnscaledTime;
        painter.CollectTargets(elements);
        var scale = CanvasScaling.ScaleFactor(device.Screen);
        Rect? clip = null;
        try
        {
            foreach (var e in elements)
            {
                var wanted = ClipFor(e.gameObject);
                if (wanted != clip)
                {
                    if (clip is not null) Raylib.EndScissorMode();
                    if (wanted is { } w) Raylib.BeginScissorMode((int)w.x, (int)w.y, (int)MathF.Ceiling(w.width), (int)MathF.Ceiling(w.height));
                    clip = wanted;
                }
                painter.Paint(e, scale);
            }
        }
        finally
        {
            if (clip is not null) Raylib.EndScissorMode();
        }
    }

    /// <summary>The visible window of every scroll view above the object, intersected; null when none clips it.</summary>
    public static Rect? ClipFor(GameObject go)
    {
        Rect? clip = null;
        for (var t = go.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is not { enabled: true } scroll) continue;
            var viewport = scroll.viewport ?? scroll.rectTransform;
            if (viewport.gameObject == go) continue;
            var view = viewport.GetScreenRect();
            clip = clip is { } c ? Intersect(c, view) : view;
        }
        return clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.x, b.x);
        var y = MathF.Max(a.y, b.y);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - y));
    }
}
