namespace Polo.Engine.Ui;

/// <summary>
/// One widget object in draw order, with its rectangle in window pixels and, inside a scroll
/// view or mask, the window-pixel rectangle it is clipped to (draw only the part inside it).
/// </summary>
public readonly record struct UiElement(RectTransform rectTransform, Rect screenRect, Canvas canvas, Rect? clip = null)
{
    public GameObject gameObject => rectTransform.gameObject;

    /// <summary>True when the point is inside the rectangle and not clipped away.</summary>
    public bool Contains(System.Numerics.Vector2 p) => screenRect.Contains(p) && (clip is not { } c || c.Contains(p));
}
