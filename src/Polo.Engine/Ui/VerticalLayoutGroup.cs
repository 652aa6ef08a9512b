using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>
/// Stacks the active children top-down with spacing between them. Each child keeps its own
/// height (sizeDelta.y); when childForceExpandWidth is on it is stretched to the group's width
/// minus the padding. The group does not size itself: list scripts set its height.
/// </summary>
public sealed class VerticalLayoutGroup : UiBehaviour
{
    public float spacing { get; set; }
    public RectOffset padding { get; } = new();
    public bool childForceExpandWidth { get; set; } = true;

    /// <summary>Places the children now; the event system does this every frame before hit tests.</summary>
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
