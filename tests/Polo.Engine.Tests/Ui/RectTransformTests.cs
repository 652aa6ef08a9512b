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

    // Window, reserved bottom and top strips (reference units); expected scale, and the bottom-anchored 100x100 box's window rectangle.
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 1f, 980f)]
    // A 96-unit banner: the whole 1080 stays on screen above it, smaller, and the box stands on the strip.
    [InlineData(1920, 1080, 96f, 0f, 1080f / 1176f, 1080f - 196f * 1080f / 1176f)]
    [InlineData(1280, 720, 96f, 0f, 720f / 1176f, 720f - 196f * 720f / 1176f)]
    // A tall window has room for the strip without shrinking (the test always adds a second, shallower one: the deeper counts).
    [InlineData(1920, 1200, 50f, 0f, 1f, 1050f)]
    // A strip at the head moves nothing at the foot but the scale.
    [InlineData(1024, 600, 96f, 40f, 600f / 1216f, 600f - 196f * 600f / 1216f)]
    public void Reserved_strips_come_off_the_canvas_and_the_scale_keeps_the_reference_height(int w, int h, float bottom, float top, float scale, float boxTop)
    {
        using var f = new UiFixture(w, h);
        var box = f.Widget("box", 0, 0, 100, 100).GetComponent<RectTransform>()!;
        box.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        box.anchoredPosition = Vector2.Zero;
        var shallow = new object();
        if (bottom > 0) f.Device.Screen.Reserve(shallow, ScreenEdge.Bottom, bottom / 2);
        if (bottom > 0) f.Device.Screen.Reserve(this, ScreenEdge.Bottom, bottom);
        if (top > 0) f.Device.Screen.Reserve(f, ScreenEdge.Top, top);

        Assert.Equal(scale, CanvasScaling.ScaleFactor(f.Device.Screen), 4);
        Assert.Equal(boxTop, box.GetScreenRect().y, 1);
        // An overlay canvas still has the whole window.
        f.Canvas.overReservedEdges = true;
        Assert.Equal(h, box.GetScreenRect().yMax, 1);

        f.Device.Screen.Release(this);
        f.Device.Screen.Release(f);
        f.Device.Screen.Release(shallow);
        f.Canvas.overReservedEdges = false;
        Assert.Equal(Math.Min(w / 1920f, h / 1080f), CanvasScaling.ScaleFactor(f.Device.Screen), 4);
        Assert.Equal(h, box.GetScreenRect().yMax, 1);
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
