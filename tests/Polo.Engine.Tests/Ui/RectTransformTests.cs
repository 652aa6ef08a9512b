using System.Numerics;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

public class RectTransformTests
{
    // Window size; anchors, pivot, position and size in reference units; expected window-pixel rectangle.
    [Theory]
    // Reference window: a centred 200x100 box.
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    // 1280x720 scales everything by 2/3.
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 300f, 150f, 540f, 310f, 200f, 100f)]
    // Bottom-left anchored, y up in reference space becomes y down in pixels.
    [InlineData(1920, 1080, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 1010f, 100f, 50f)]
    // Full stretch with 10-unit margins fills the window minus the margins.
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1900f, 1060f)]
    // A taller window (5:4): the canvas grows in height, a top-right box stays at the top-right corner.
    [InlineData(1280, 1024, 1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 150f, 150f, 1180f, 0f, 100f, 100f)]
    // A wider window (21:9): the canvas grows in width, a right-anchored box stays at the right edge.
    [InlineData(2520, 1080, 1f, 0.5f, 1f, 0.5f, 1f, 0.5f, 0f, 0f, 100f, 100f, 2420f, 490f, 100f, 100f)]
    public void Screen_rect_follows_anchors_and_window_scale(
        int screenW, int screenH,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var f = new UiFixture(screenW, screenH);
        var go = f.Widget("box", 0, 0, 0, 0);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);

        var r = rt.GetScreenRect();

        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
    }

    [Fact]
    public void Child_is_placed_inside_its_parent_and_height_can_be_set_through_the_anchors()
    {
        using var f = new UiFixture();
        var panel = f.Widget("panel", 100, 200, 600, 400);
        var child = f.Widget("child", 10, 20, 50, 30, panel.transform);
        var stretched = f.Widget("stretched", 0, 0, 0, 0, panel.transform).GetComponent<RectTransform>()!;
        stretched.anchorMin = Vector2.Zero;
        stretched.anchorMax = Vector2.One;
        stretched.sizeDelta = Vector2.Zero;

        stretched.SetSizeWithCurrentAnchors(RectAxis.Vertical, 250f);

        Assert.Equal(new Rect(110, 220, 50, 30), child.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal(250f, stretched.rect.height, 3);
        Assert.Equal(600f, stretched.rect.width, 3);
        Assert.Equal(-150f, stretched.sizeDelta.Y, 3);
    }
}
