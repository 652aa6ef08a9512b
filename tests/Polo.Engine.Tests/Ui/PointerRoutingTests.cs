/*
 * Follows scripted pointer input from the device's event system to the widget that should react.
 * The tests place buttons through the fixture, queue presses, moves and releases on its script,
 * and let Run play them frame by frame. Results are read from the list of clicked names, the
 * button's selection state or the event system's own report. Input is only queued until Run is
 * called, so state must be read after it.
 */
using System.Numerics;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// Turns down every point, so the object that carries it cannot be hit although it is drawn on
    /// top.
    /// </summary>
    private sealed class RefuseAll : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, object? eventCamera) => false;
    }

    [Theory]
    [InlineData("plain", "top")]
    [InlineData("filter says no", "bottom")]
    [InlineData("not a raycast target", "bottom")]
    [InlineData("top inactive", "bottom")]
    [InlineData("top disabled", "bottom")]
    public void Click_goes_to_the_topmost_widget_that_accepts_the_point(string setup, string expected)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("bottom", 100, 100, 200, 200, clicks);
        // The buttons overlap in 150..300, so the click at (200, 200) is inside both and the later
        // one is on top.
        var (top, _) = f.Button("top", 150, 150, 200, 200, clicks);
        switch (setup)
        {
            case "filter says no": f.Add<RefuseAll>(top.gameObject); break;
            // The Button component stays enabled here; without an Image that takes raycasts the
            // pointer does not reach it.
            case "not a raycast target": top.GetComponent<Image>()!.raycastTarget = false; break;
            case "top inactive": top.gameObject.SetActive(false); break;
            case "top disabled": top.GetComponent<Image>()!.enabled = false; top.enabled = false; break;
        }

        f.Script.Click(new Vector2(200, 200));
        f.Run();

        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void Canvas_sorting_order_beats_creation_order_and_a_disabled_canvas_takes_nothing()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var front = new GameObject(f.Device, "Front").AddComponent<Canvas>();
        front.sortingOrder = 5;
        // The first canvas was made earlier, but its higher sorting order keeps it on top.
        f.Canvas.sortingOrder = 10;
        f.Button("onFirst", 0, 0, 300, 300, clicks);
        f.Button("onFront", 0, 0, 300, 300, clicks, front.transform);

        f.Script.Click(new Vector2(50, 50));
        f.Run();
        // With the front-most canvas off, the same point now belongs to the button on the other
        // canvas. Both buttons write to one list, so its order shows which click went where.
        f.Canvas.enabled = false;
        f.Script.Click(new Vector2(50, 50));
        f.Run();

        Assert.Equal(["onFirst", "onFront"], clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_click_to_the_button()
    {
        using var f = new UiFixture();
        var (button, clicks) = f.Button("button", 0, 0, 300, 100);
        // The label is a child of the button and covers it completely, so no point of the button
        // is free of it.
        var label = f.Widget("label", 0, 0, 300, 100, button.transform);
        f.Add<Text>(label);

        f.Script.Click(new Vector2(10, 10));
        f.Run();

        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void Switched_off_event_system_ignores_everything_until_switched_on()
    {
        using var f = new UiFixture();
        var (_, clicks) = f.Button("b", 0, 0, 300, 300);
        f.Device.EventSystem.Enabled = false;

        f.Script.Click(new Vector2(10, 10));
        // Run drains the queue even while the event system is off. The click is used up and not
        // replayed later, which is why a single "b" is expected after switching on.
        f.Run();
        Assert.Empty(clicks);
        Assert.False(f.Device.EventSystem.IsPointerOverWidget);

        f.Device.EventSystem.Enabled = true;
        f.Script.Click(new Vector2(10, 10));
        f.Run();
        Assert.Equal(["b"], clicks);
        Assert.True(f.Device.EventSystem.IsPointerOverWidget);
    }

    // Where the press starts and where it ends; the button covers 0..300 on both axes.
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(10f, 500f, false)]
    [InlineData(500f, 10f, false)]
    public void Click_fires_on_release_only_over_the_pressed_button(float pressAt, float releaseAt, bool clicked)
    {
        using var f = new UiFixture();
        var (_, clicks) = f.Button("b", 0, 0, 300, 300);

        // Press, move and release each get a frame of their own. The one number serves for x and
        // y, so 500 is outside the button on both axes.
        f.Script.PressPointer(new Vector2(pressAt, pressAt)).NextFrame()
            .MovePointer(new Vector2(releaseAt, releaseAt)).NextFrame()
            .ReleasePointer();
        f.Run();

        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void Button_shows_hover_press_and_disabled_states_and_a_disabled_one_does_not_click()
    {
        using var f = new UiFixture();
        var (button, clicks) = f.Button("b", 0, 0, 300, 300);
        var states = new List<SelectionState> { button.currentSelectionState };

        f.Script.MovePointer(new Vector2(10, 10));
        f.Run();
        states.Add(button.currentSelectionState);
        f.Script.PressPointer(new Vector2(10, 10));
        f.Run();
        states.Add(button.currentSelectionState);
        // Dragging off while the pointer is still held drops the state to Normal, not Highlighted.
        f.Script.MovePointer(new Vector2(500, 500));
        f.Run();
        states.Add(button.currentSelectionState);
        // Coming back before the release still counts as a click, and this is the only "b" the
        // test expects.
        f.Script.MovePointer(new Vector2(10, 10)).NextFrame().ReleasePointer();
        f.Run();
        states.Add(button.currentSelectionState);
        button.interactable = false;
        // Read without running a frame: the disabled state must show as soon as interactable is
        // cleared.
        states.Add(button.currentSelectionState);
        f.Script.Click(new Vector2(10, 10));
        f.Run();

        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Normal, SelectionState.Highlighted, SelectionState.Disabled], states);
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture();
        var (button, clicks) = f.Button("b", 0, 0, 300, 300);
        // The throwing listener sits between two good ones, since Button has already added the one
        // that records "b". An exception that ended the call would lose "after".
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add("after"));

        f.Script.Click(new Vector2(10, 10));
        f.Run();

        Assert.Equal(["b", "after"], clicks);
        Assert.Contains(f.Device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void Pointer_over_widget_is_reported_for_game_input()
    {
        using var f = new UiFixture();
        f.Button("b", 0, 0, 300, 300);
        var seen = new List<bool>();

        // The second point is inside the canvas but over no widget, so an empty canvas must not
        // count as a hit.
        foreach (var at in new[] { new Vector2(10, 10), new Vector2(900, 900) })
        {
            f.Script.MovePointer(at);
            f.Run();
            seen.Add(f.Device.EventSystem.IsPointerOverWidget);
        }

        Assert.Equal([true, false], seen);
    }
}
