using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>
/// Walks a device's canvases in draw order: canvases by sortingOrder, then creation; inside a
/// canvas a parent before its children and children in child order, so later ones are on top.
/// Objects that are inactive, or under a disabled canvas, are left out with their subtrees.
/// </summary>
public static class UiTree
{
    public static List<UiElement> DrawList(Device device)
    {
        var list = new List<UiElement>();
        CollectDrawList(device, list);
        return list;
    }

    /// <summary>Appends the draw list to <paramref name="into"/>.</summary>
    public static void CollectDrawList(Device device, List<UiElement> into)
    {
        foreach (var canvas in RootCanvases(device)) Collect(canvas.gameObject, canvas, null, into);
    }

    /// <summary>The live canvases that are not inside another canvas, in draw order.</summary>
    public static List<Canvas> RootCanvases(Device device)
    {
        var canvases = new List<Canvas>();
        foreach (var root in device.Roots) Find(root, canvases);
        canvases.Sort(static (a, b) =>
            a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        return canvases;

        static void Find(GameObject go, List<Canvas> into)
        {
            if (!go.activeSelf || go.IsDestroyed) return;
            if (go.GetComponent<Canvas>() is { } c)
            {
                if (c.enabled) into.Add(c);
                return;
            }
            foreach (var child in go.transform.Children) Find(child.gameObject, into);
        }
    }

    /// <summary>True when no canvas above the object (or on it) is switched off.</summary>
    public static bool IsUnderEnabledCanvases(GameObject go)
    {
        var any = false;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { } c)
            {
                if (!c.enabled) return false;
                any = true;
            }
        }
        return any;
    }

    /// <summary>The top-most element under the point that counts as a hit, or null.</summary>
    public static UiElement? HitTest(IReadOnlyList<UiElement> drawList, Vector2 screenPoint)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (!e.Contains(screenPoint)) continue;
            if (!IsRaycastTarget(e.gameObject)) continue;
            if (!FiltersAccept(e.gameObject, screenPoint)) continue;
            return e;
        }
        return null;
    }

    /// <summary>
    /// An object catches the pointer through a live graphic marked as a raycast target; an
    /// object with no graphic at all catches it through a live widget that takes pointer events.
    /// </summary>
    public static bool IsRaycastTarget(GameObject go)
    {
        var graphics = go.GetComponents<Graphic>();
        if (graphics.Length > 0) return Array.Exists(graphics, g => g.raycastTarget && g.isActiveAndEnabled);
        return Array.Exists(go.GetComponents<UiBehaviour>(), w => w.isActiveAndEnabled && (w.WantsPress || w.WantsDrag || w.WantsScroll));
    }

    private static bool FiltersAccept(GameObject go, Vector2 point)
    {
        foreach (var filter in go.GetComponents<IRaycastFilter>())
        {
            if (!filter.IsRaycastLocationValid(point, null)) return false;
        }
        return true;
    }

    private static void Collect(GameObject go, Canvas canvas, Rect? clip, List<UiElement> into)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        if (go.GetComponent<Canvas>() is { enabled: false }) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var screenRect = rt.GetScreenRect();
            into.Add(new UiElement(rt, screenRect, canvas, clip));
            if (ClipsChildren(go, rt)) clip = clip is { } outer ? Intersect(outer, screenRect) : screenRect;
        }
        foreach (var child in go.transform.Children) Collect(child.gameObject, canvas, clip, into);
    }

    private static bool ClipsChildren(GameObject go, RectTransform rt)
    {
        if (go.GetComponent<RectMask2D>() is { enabled: true }) return true;
        if (go.GetComponent<ScrollRect>() is { enabled: true } own && (own.viewport is null || own.viewport == rt)) return true;
        return go.transform.parent?.gameObject.GetComponentInParent<ScrollRect>() is { enabled: true } view && view.viewport == rt;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
