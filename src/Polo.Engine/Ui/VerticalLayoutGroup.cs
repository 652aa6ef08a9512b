using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>
/// Stacks the active children top-down with spacing between them. Each child keeps its own
/// height (sizeDelta.y); when childForceExpandWidth is on it is stretched to the group's width
/// minus the padding. The group does not size itself: list scripts set its height.
/// </summary>
public sealed class VerticalLayoutGroup : UiBehaviour
{
    private float spacingValue;
    private bool expandWidth = true;

    public VerticalLayoutGroup() => padding.Changed = () => Owner?.Device.LayoutChanged();

    public float spacing
    {
        get => spacingValue;
        set
        {
            if (spacingValue == value) return;
            spacingValue = value;
            Owner?.Device.LayoutChanged();
        }
    }

    public RectOffset padding { get; } = new();

    public bool childForceExpandWidth
    {
        get => expandWidth;
        set
        {
            if (expandWidth == value) return;
            expandWidth = value;
            Owner?.Device.LayoutChanged();
        }
    }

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

    /// <summary>Places the children now; the event system does this before hit tests whenever something changed.</summary>
    public void Arrange()
    {
        var width = rectTransform.rect.width;
        var y = padding.top;
        foreach (var child in transform.Children)
        {
            var go = child.gameObject;
            if (!go.activeSelf || go.IsDestroyed || go.DestroyQueued) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var height = rt.sizeDelta.Y;
            rt.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f));
            var w = childForceExpandWidth ? width - padding.left - padding.right : rt.sizeDelta.X;
            rt.sizeDelta = new Vector2(w, height);
            rt.anchoredPosition = new Vector2(padding.left, -y);
            y += height + spacing;
        }
    }
}
