using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>
/// A view that shows part of a larger content rectangle. The position along each axis is 0..1
/// (horizontal: 0 shows the left edge; vertical: 1 shows the top) and is always clamped by the
/// content: a content no larger than the viewport along an axis keeps that axis at its start.
/// The view moves the content's anchoredPosition, so the content should be anchored and pivoted
/// at the viewport's top-left corner. Dragging moves the content with the pointer; the wheel
/// scrolls vertically (horizontally when the view only scrolls that way).
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    private Vector2 normalized = new(0f, 1f);
    private RectTransform? contentValue;
    private RectTransform? viewportValue;

    public RectTransform? content
    {
        get => contentValue;
        set
        {
            contentValue = value;
            Owner?.Device.LayoutChanged();
        }
    }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport
    {
        get => viewportValue;
        set
        {
            viewportValue = value;
            Owner?.Device.LayoutChanged();
        }
    }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;

    internal override void HandleAwake()
    {
        base.HandleAwake();
        Device.EventSystem.AddLayoutPart(this);
    }

    internal override void HandleDestroy()
    {
        base.HandleDestroy();
        Device.EventSystem.RemoveLayoutPart(this);
    }

    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> onValueChanged { get; }

    public ScrollRect()
    {
        onValueChanged = new(this);
    }

    public float horizontalNormalizedPosition
    {
        get => Overflow().X > 0f ? normalized.X : 0f;
        set => SetNormalized(new Vector2(value, normalized.Y));
    }

    public float verticalNormalizedPosition
    {
        get => Overflow().Y > 0f ? normalized.Y : 1f;
        set => SetNormalized(new Vector2(normalized.X, value));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set => SetNormalized(value);
    }

    internal override bool WantsDrag => true;
    internal override bool WantsScroll => true;

    internal override void OnDrag(PointerEventData e)
    {
        // Pixels to reference units; screen y runs down, content y runs up.
        var d = e.delta / e.scaleFactor;
        MoveContentBy(new Vector2(horizontal ? d.X : 0f, vertical ? -d.Y : 0f));
    }

    internal override void OnScroll(PointerEventData e)
    {
        var amount = e.scrollDelta * scrollSensitivity;
        if (vertical) MoveContentBy(new Vector2(0f, -amount));
        else if (horizontal) MoveContentBy(new Vector2(amount, 0f));
    }

    /// <summary>Re-applies the position after content or viewport sizes changed.</summary>
    internal void Refresh() => Apply(notify: false);

    private void MoveContentBy(Vector2 contentDelta)
    {
        var over = Overflow();
        var n = normalized;
        // Moving the content right shows more of its left part.
        if (over.X > 0f) n.X -= contentDelta.X / over.X;
        if (over.Y > 0f) n.Y -= contentDelta.Y / over.Y;
        SetNormalized(n);
    }

    private void SetNormalized(Vector2 n)
    {
        normalized = new Vector2(Clamp(n.X), Clamp(n.Y));
        Apply(notify: true);
    }

    private void Apply(bool notify)
    {
        var over = Overflow();
        if (over.X <= 0f) normalized.X = 0f;
        if (over.Y <= 0f) normalized.Y = 1f;
        if (content is not null)
        {
            var before = content.anchoredPosition;
            var after = new Vector2(-normalized.X * over.X, (1f - normalized.Y) * over.Y);
            content.anchoredPosition = after;
            if (notify && before != after) onValueChanged.Invoke(normalizedPosition);
        }
    }

    private Vector2 Overflow()
    {
        if (content is null) return Vector2.Zero;
        var view = (viewport ?? rectTransform).rect;
        var c = content.rect;
        return new Vector2(MathF.Max(0f, c.width - view.width), MathF.Max(0f, c.height - view.height));
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp01(v);
}
