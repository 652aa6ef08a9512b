/*
 * Covers scrolling by script, drag and wheel, the clipping of rows outside the view, and the
 * vertical stacking of rows. Most tests start from View, which builds a 600 x 300 viewport at
 * (100, 100) with content of a chosen size. The overflow, content size minus viewport size, is
 * what the expected numbers rest on: a normalized position is the scrolled distance divided by it.
 * The window has the reference size, so one unit is one pixel.
 */
using System.Numerics;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

public class ScrollTests
{
    /// <summary>
    /// Hands the fixture over to the caller, who must dispose it; the tests do so with a using on
    /// the returned f.
    /// </summary>
    private static (UiFixture f, ScrollRect view, RectTransform content) View(float contentW, float contentH)
    {
        var f = new UiFixture();
        var go = f.Widget("view", 100, 100, 600, 300);
        // In the wheel test this Image is the only graphic under the pointer, so it is what lets
        // the view be hit.
        f.Add<Image>(go);
        var view = f.Add<ScrollRect>(go);
        var content = f.Widget("content", 0, 0, contentW, contentH, go.transform).GetComponent<RectTransform>()!;
        view.content = content;
        return (f, view, content);
    }

    // Content width, asked position, the position read back and the content's x offset.
    [Theory]
    [InlineData(1200f, 0.5f, 0.5f, -300f)]
    [InlineData(1200f, 1.7f, 1f, -600f)]
    [InlineData(1200f, -0.2f, 0f, 0f)]
    [InlineData(600f, 0.5f, 0f, 0f)]
    [InlineData(400f, 1f, 0f, 0f)]
    public void Horizontal_position_is_clamped_by_the_content(float contentW, float asked, float read, float offset)
    {
        var (f, view, content) = View(contentW, 300);
        using var _ = f;

        // The offset is minus position times overflow: 0.5 * (1200 - 600) gives -300. Content of
        // 600 or less has no overflow, so the position reads 0 whatever was asked.
        view.horizontalNormalizedPosition = asked;

        Assert.Equal(read, view.horizontalNormalizedPosition, 4);
        Assert.Equal(offset, content.anchoredPosition.X, 3);
    }

    [Fact]
    public void Content_shrinking_below_the_viewport_brings_the_position_back_to_zero()
    {
        var (f, view, content) = View(1200, 300);
        using var _ = f;
        view.horizontalNormalizedPosition = 1f;

        // The content was shifted by -600. At 500 wide it fits the view, so the next frame must
        // pull it back to 0.
        content.sizeDelta = new Vector2(500, 300);
        f.Step();

        Assert.Equal(0f, view.horizontalNormalizedPosition);
        Assert.Equal(0f, content.anchoredPosition.X);
    }

    [Fact]
    public void Dragging_left_over_a_row_button_scrolls_and_does_not_click_the_row()
    {
        var (f, view, content) = View(1200, 300);
        using var _ = f;
        var (_, clicks) = f.Button("row", 0, 0, 200, 300, parent: content.transform);

        f.Script.PressPointer(new Vector2(400, 200)).NextFrame()
            .MovePointer(new Vector2(250, 200)).NextFrame()
            .ReleasePointer();
        f.Run();

        // The pointer moved 150 pixels left over an overflow of 600, and the whole distance
        // counts: 150 / 600 = 0.25.
        Assert.Equal(0.25f, view.horizontalNormalizedPosition, 4);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_row_outside_the_view_is_clipped_and_takes_no_click_until_scrolled_in()
    {
        var (f, view, content) = View(1200, 300);
        using var _ = f;
        var (row, clicks) = f.Button("far", 800, 0, 200, 300, parent: content.transform);

        // The row spans x 900..1100 on screen, so the point is inside it but past the view's right
        // edge at 700. Scrolled to the end it moves 600 left to 300..500, where the second click
        // lands.
        f.Script.Click(new Vector2(950, 200));
        f.Run();
        view.horizontalNormalizedPosition = 1f;
        f.Script.Click(new Vector2(350, 200));
        f.Run();

        Assert.Equal(["far"], clicks);
        var drawn = f.Device.EventSystem.GetDrawList().Single(e => e.gameObject == row.gameObject);
        Assert.Equal(new Rect(100, 100, 600, 300), drawn.clip);
    }

    [Fact]
    public void Wheel_scrolls_a_vertical_list_within_its_bounds()
    {
        var (f, view, content) = View(600, 900);
        using var _ = f;
        view.horizontal = false;
        view.scrollSensitivity = 150;

        var positions = new List<float>();
        // Ten notches overshoot the bottom by far. The excess must not be remembered, or the two
        // notches back would not reach 0.5.
        foreach (var notch in new[] { -1f, -10f, 2f })
        {
            f.Script.MovePointer(new Vector2(300, 200)).Scroll(notch);
            f.Run();
            positions.Add(view.verticalNormalizedPosition);
        }

        // 600 units of overflow: one notch down is a quarter, then the bottom, then two notches back up.
        Assert.Equal([0.75f, 0f, 0.5f], positions);
        // Position 1 is the top, so at 0.5 the content has moved up by half of the 600 overflow.
        Assert.Equal(300f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_active_rows_top_down_with_spacing()
    {
        using var f = new UiFixture();
        var list = f.Widget("list", 0, 0, 500, 1000);
        var layout = f.Add<VerticalLayoutGroup>(list);
        layout.spacing = 20;
        layout.padding.top = 10;
        var rows = new[] { 300f, 100f, 200f }.Select((h, i) => f.Widget($"row{i}", 0, 0, 50, h, list.transform)).ToArray();
        rows[1].SetActive(false);

        f.Step();

        var rects = rows.Where(r => r.activeSelf).Select(r => r.GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        // The hidden row takes neither height nor spacing: 10 + 300 + 20 = 330. The rows were made
        // 50 wide and are stretched to the list's 500.
        Assert.Equal([new Rect(0, 10, 500, 300), new Rect(0, 330, 500, 200)], rects);
    }
}
