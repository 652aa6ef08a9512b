using System.Numerics;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

/// <summary>The draw list and the layout are kept between frames: every kind of change must still show.</summary>
public class LayoutCacheTests
{
    [Theory]
    [InlineData("nothing", "top")]
    [InlineData("moved away", "bottom")]
    [InlineData("resized away", "bottom")]
    [InlineData("switched off", "bottom")]
    [InlineData("destroyed", "bottom")]
    [InlineData("its canvas off", "bottom")]
    [InlineData("its canvas sorted below", "bottom")]
    [InlineData("window halved", "none")]
    [InlineData("interface halved", "none")]
    public void A_change_after_the_first_frame_reaches_the_next_click(string change, string expected)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("bottom", 100, 100, 200, 200, clicks);
        var front = new GameObject(f.Device, "Front").AddComponent<Canvas>();
        front.sortingOrder = 1;
        var (top, _) = f.Button("top", 100, 100, 200, 200, clicks, front.transform);
        f.Script.Click(new Vector2(1500, 900)); // hits nothing, but the list is built
        f.Run();

        var rt = top.GetComponent<RectTransform>()!;
        switch (change)
        {
            case "moved away": rt.anchoredPosition = new Vector2(800, -100); break;
            case "resized away": rt.sizeDelta = new Vector2(20, 20); break;
            case "switched off": top.gameObject.SetActive(false); break;
            case "destroyed": f.Device.Destroy(top.gameObject); break;
            case "its canvas off": front.enabled = false; break;
            case "its canvas sorted below": front.sortingOrder = -1; break;
            case "window halved": f.Device.Screen.Width = 960; f.Device.Screen.Height = 540; break;
            case "interface halved": f.Device.Screen.UiScale = 0.5f; break;
        }
        f.Step();
        f.Script.Click(new Vector2(250, 250));
        f.Run();

        Assert.Equal(expected == "none" ? [] : [expected], clicks);
    }

    [Theory]
    [InlineData("row shown above")]
    [InlineData("padding")]
    [InlineData("spacing")]
    [InlineData("row grown above")]
    public void A_layout_group_places_its_rows_again_after_a_change(string change)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var list = f.Widget("List", 0, 0, 400, 600);
        var group = f.Add<VerticalLayoutGroup>(list);
        var first = f.Widget("first", 0, 0, 400, change == "row shown above" ? 200 : 100, list.transform);
        f.Button("second", 0, 0, 400, 100, clicks, list.transform);
        if (change == "row shown above") first.SetActive(false);
        f.Script.Click(new Vector2(200, 50)); // the second row is at the top now
        f.Run();
        // Unless it is hidden, the first row fills y 0..100 and has no button, so the click at y =
        // 50 records nothing.
        Assert.Equal(change == "row shown above" ? ["second"] : [], clicks);
        clicks.Clear();

        // All four changes put the second row at y 200..300: a first row 200 high, or one of 100
        // plus 100 of padding or spacing.
        switch (change)
        {
            case "row shown above": first.SetActive(true); break;
            case "padding": group.padding.top = 100; break;
            case "spacing": group.spacing = 100; break;
            case "row grown above": first.GetComponent<RectTransform>()!.sizeDelta = new Vector2(400, 200); break;
        }
        f.Step();
        // Every change pushes the second row down past y = 150 (window pixels at this scale).
        f.Script.Click(new Vector2(200, 50)).NextFrame().Click(new Vector2(200, 250));
        f.Run();

        Assert.Equal(["second"], clicks);
    }

    [Fact]
    public void Without_a_pointer_the_widgets_are_never_walked_and_with_one_only_after_a_change()
    {
        using var f = new UiFixture();
        f.Button("b", 100, 100, 200, 200);
        f.Step(30);
        Assert.Equal(0, f.Device.EventSystem.DrawListBuilds);

        f.Script.MovePointer(new Vector2(10, 10));
        f.Run();
        f.Step(30);
        Assert.Equal(1, f.Device.EventSystem.DrawListBuilds);

        // Making a button takes several steps, but they all fall between two frames and cost one
        // rebuild.
        f.Button("c", 400, 100, 200, 200);
        f.Step(30);
        Assert.Equal(2, f.Device.EventSystem.DrawListBuilds);
    }
}
