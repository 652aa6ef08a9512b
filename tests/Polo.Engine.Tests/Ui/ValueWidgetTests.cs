/*
 * Exercises the widgets that hold a value, a slider and a toggle, through the pointer and through
 * script. Listeners collect the reported values in a list, so the tests check both the final value
 * and how often a change was announced. Setting a value without notifying must leave that list
 * alone.
 */
using System.Numerics;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

public class ValueWidgetTests
{
    // A slider spanning x 100..500 on screen; where it is pressed and dragged; the values reported.
    [Theory]
    [InlineData(false, 0f, 1f, new[] { 300f, 400f }, new[] { 0.5f, 0.75f })]
    [InlineData(false, 0f, 1f, new[] { 300f, 50f, 900f }, new[] { 0.5f, 0f, 1f })]
    [InlineData(true, 0f, 10f, new[] { 310f, 315f, 400f }, new[] { 5f, 8f })]
    public void Pressing_and_dragging_a_slider_sets_its_value(bool whole, float min, float max, float[] xs, float[] expected)
    {
        using var f = new UiFixture();
        var go = f.Widget("slider", 100, 100, 400, 40);
        f.Add<Image>(go);
        var slider = f.Add<Slider>(go);
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        // Starting from the minimum makes the first press a real change, which is reported.
        slider.SetValueWithoutNotify(min);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        f.Script.PressPointer(new Vector2(xs[0], 120));
        foreach (var x in xs.Skip(1)) f.Script.NextFrame().MovePointer(new Vector2(x, 120));
        f.Script.NextFrame().ReleasePointer();
        f.Run();

        // The value is min + (x - 100) / 400 * (max - min), held within the range. With whole
        // numbers 310 gives 5.25 and 315 gives 5.375; both round to 5, so the second is not
        // reported, and 400 gives 7.5, reported as 8.
        Assert.Equal(expected, values);
    }

    [Fact]
    public void Slider_value_set_by_a_script_is_clamped()
    {
        using var f = new UiFixture();
        var slider = f.Add<Slider>(f.Widget("slider", 0, 0, 100, 10));

        slider.value = 3f;
        var high = slider.value;
        slider.value = -1f;

        Assert.Equal(1f, high);
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void Toggle_click_flips_and_notifies_but_a_silent_set_does_not()
    {
        using var f = new UiFixture();
        var go = f.Widget("toggle", 0, 0, 100, 100);
        f.Add<Image>(go);
        var toggle = f.Add<Toggle>(go);
        // The mark covers the click point, so while it is shown a click on it must still reach the
        // toggle.
        var mark = f.Add<Image>(f.Widget("check", 0, 0, 50, 50, go.transform));
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        f.Script.Click(new Vector2(10, 10)).NextFrame().Click(new Vector2(10, 10)).NextFrame();
        f.Run();
        // Two clicks have left the toggle off, so this is a real change that updates the mark but
        // adds nothing to seen.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], seen);
        Assert.True(toggle.isOn);
        Assert.True(mark.enabled);
    }
}
