using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>
/// A widget's rectangle, beside the object's Transform. Values are in the 1920x1080 reference
/// space with y pointing up, relative to the parent's rectangle (the nearest parent with a
/// RectTransform, else the whole canvas). The Transform's position and scale do not move widgets.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    public Vector2 anchorMin { get => anchorMinValue; set => Set(ref anchorMinValue, value); }
    public Vector2 anchorMax { get => anchorMaxValue; set => Set(ref anchorMaxValue, value); }
    public Vector2 pivot { get => pivotValue; set => Set(ref pivotValue, value); }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => Set(ref anchoredPositionValue, value); }
    public Vector2 sizeDelta { get => sizeDeltaValue; set => Set(ref sizeDeltaValue, value); }

    // Only a real change re-runs layout and rebuilds the draw list.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Owner?.Device.LayoutChanged();
    }

    /// <summary>The rectangle around the pivot, in reference units (x and y are the offsets of the minimum corner).</summary>
    public Rect rect
    {
        get
        {
            var r = CanvasRect();
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>Sets the size along one axis while keeping the anchors (what list scripts use for height).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect();
        var d = sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - (anchorMax.X - anchorMin.X) * parent.width;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * parent.height;
        sizeDelta = d;
    }

    /// <summary>Places the rectangle's parent-relative anchors and pivot at one point, keeping its size.</summary>
    public void SetAnchorsAndPivot(Vector2 anchor, Vector2 newPivot)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = newPivot;
    }

    /// <summary>The rectangle in canvas reference units, origin at the canvas's lower-left corner, y up.</summary>
    public Rect CanvasRect() =>
        // A canvas fills its area of the window whatever its own values say.
        gameObject.GetComponent<Canvas>() is { } canvas ? canvas.area : Place(ParentRect());

    /// <summary>
    /// The final rectangle in window pixels, origin at the top-left corner, y down: what the
    /// renderer draws and what pointer hits are tested against.
    /// </summary>
    public Rect GetScreenRect()
    {
        var r = CanvasRect();
        var screen = Device.Screen;
        var s = CanvasScaling.ScaleFactor(screen);
        return new Rect(r.x * s, screen.Height - r.yMax * s, r.width * s, r.height * s);
    }

    /// <summary>The rectangle's centre in window pixels.</summary>
    public Vector2 GetScreenCenter() => GetScreenRect().center;

    private Vector2 Size(Rect parent) =>
        new((anchorMax.X - anchorMin.X) * parent.width + sizeDelta.X, (anchorMax.Y - anchorMin.Y) * parent.height + sizeDelta.Y);

    private Rect Place(Rect parent)
    {
        var size = Size(parent);
        var aMin = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var pivotAt = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        return new Rect(pivotAt.X - pivot.X * size.X, pivotAt.Y - pivot.Y * size.Y, size.X, size.Y);
    }

    private Rect ParentRect()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() is { } parentRect) return parentRect.CanvasRect();
            if (t.gameObject.GetComponent<Canvas>() is { } canvas) return canvas.area;
        }
        return CanvasScaling.CanvasRect(Device.Screen);
    }
}
