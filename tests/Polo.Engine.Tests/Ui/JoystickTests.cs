/*
 * Checks Joystick in two ways: by playing pointer input on a stick that the Stick helper builds in
 * a UiFixture, and by calling the static SnapFloat directly. Pointer positions have y running down
 * and stick input has y running up, so the expected vertical sign is the reverse of the offset's.
 */
using System.Numerics;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

public class JoystickTests
{
    // At 1280x720 the canvas scale is 2/3: a 300-unit background is 200 pixels, so its radius is
    // 100 pixels and a pointer offset in pixels divided by 100 is the expected input.
    private static readonly Vector2 Centre = new(200, 400);

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it; the tests do so with a using
    /// declaration right after the call.
    /// </summary>
    private static (UiFixture f, Joystick stick, RectTransform handle) Stick(AxisOptions axes, float deadZone, float handleRange = 1f)
    {
        var f = new UiFixture(1280, 720);
        // From 150, 450 with size 300, the middle is at (300, 600) units, which times 2/3 gives
        // the pixel position (200, 400) in Centre. The two must change together.
        var go = f.Widget("Fixed Joystick", 150, 450, 300, 300);
        f.Add<Image>(go);
        var stick = f.Add<Joystick>(go);
        stick.AxisOptions = axes;
        stick.DeadZone = deadZone;
        stick.HandleRange = handleRange;
        var knob = f.Widget("Handle", 0, 0, 100, 100, go.transform).GetComponent<RectTransform>()!;
        // With anchors and pivot in the middle, anchoredPosition is the handle's offset from the
        // centre of the background, and zero means centred.
        knob.SetAnchorsAndPivot(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        knob.anchoredPosition = Vector2.Zero;
        f.Add<Image>(knob.gameObject);
        stick.handle = knob;
        return (f, stick, knob);
    }

    // Pointer offset from the centre in window pixels (y down), axis limit, dead zone, expected input (y up).
    [Theory]
    [InlineData(50f, 0f, AxisOptions.Both, 0f, 0.5f, 0f)]
    [InlineData(0f, -50f, AxisOptions.Both, 0f, 0f, 0.5f)]
    [InlineData(-30f, 40f, AxisOptions.Both, 0f, -0.3f, -0.4f)]
    [InlineData(10f, 0f, AxisOptions.Both, 0.2f, 0f, 0f)]
    [InlineData(20f, 0f, AxisOptions.Both, 0.2f, 0f, 0f)]
    [InlineData(21f, 0f, AxisOptions.Both, 0.2f, 0.21f, 0f)]
    [InlineData(300f, -400f, AxisOptions.Both, 0f, 0.6f, 0.8f)]
    [InlineData(300f, -400f, AxisOptions.HorizontalOnly, 0f, 1f, 0f)]
    [InlineData(30f, -40f, AxisOptions.VerticalOnly, 0f, 0f, 0.4f)]
    [InlineData(30f, -5f, AxisOptions.VerticalOnly, 0.1f, 0f, 0f)]
    public void Input_follows_the_pointer_with_dead_zone_unit_length_and_axis_limit(
        float dx, float dy, AxisOptions axes, float deadZone, float x, float y)
    {
        var (f, stick, _) = Stick(axes, deadZone);
        using var _ = f;

        // The press lands just off the centre and the move in the next frame brings the tested
        // offset, so the result has to follow the drag.
        f.Script.PressPointer(Centre + new Vector2(1, 1)).NextFrame().MovePointer(Centre + new Vector2(dx, dy));
        f.Run();

        // Offset (300, -400) is input (3, 4), of length 5, and is shortened to (0.6, 0.8).
        // HorizontalOnly drops the 4 first, so 3 becomes 1. An input equal to the dead zone (20
        // pixels, 0.2) gives 0, while 0.21 passes unscaled. The axis limit also comes before the
        // dead zone: with VerticalOnly, (30, -5) leaves 0.05, under 0.1.
        Assert.Equal(x, stick.Horizontal, 4);
        Assert.Equal(y, stick.Vertical, 4);
        Assert.True(stick.Direction.Length() <= 1f + 1e-6f);
    }

    [Fact]
    public void Held_still_keeps_its_input_and_release_centres_input_and_handle()
    {
        var (f, stick, handle) = Stick(AxisOptions.Both, 0f, handleRange: 0.5f);
        using var _ = f;
        // A press alone, with no move after it, must already set the input.
        f.Script.PressPointer(Centre + new Vector2(60, -80));
        f.Run();
        // Input and handle position are read before the release, which returns both to zero.
        var pressed = stick.Direction;
        var handleAt = handle.anchoredPosition;

        // Five frames pass with the pointer down and no new events; the input must not fade.
        f.Step(5);
        var held = stick.Direction;
        f.Script.ReleasePointer();
        f.Run();

        Assert.Equal(new Vector2(0.6f, 0.8f), pressed);
        Assert.Equal(pressed, held);
        // input x radius (150 reference units) x handle range
        Assert.Equal(45f, handleAt.X, 3);
        Assert.Equal(60f, handleAt.Y, 3);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
    }

    [Theory]
    [InlineData("canvas disabled")]
    [InlineData("stick inactive")]
    public void Hiding_the_stick_while_held_releases_it(string how)
    {
        var (f, stick, _) = Stick(AxisOptions.Both, 0f);
        using var _ = f;
        f.Script.PressPointer(Centre + new Vector2(60, 0));
        f.Run();

        // The pointer is not released in either case, so the zero input has to come from the
        // hiding itself, within one frame.
        if (how == "canvas disabled") f.Canvas.enabled = false;
        else stick.gameObject.SetActive(false);
        f.Step();

        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    // Degrees clockwise from straight up, and the two snapped axes.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(10f, 0f, 1f)]
    [InlineData(22.5f, 1f, 1f)]
    [InlineData(30f, 1f, 1f)]
    [InlineData(67.5f, 1f, 1f)]
    [InlineData(70f, 1f, 0f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(112.5f, 1f, -1f)]
    [InlineData(157.5f, 1f, -1f)]
    [InlineData(160f, 0f, -1f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-22.5f, -1f, 1f)]
    [InlineData(-100f, -1f, 0f)]
    [InlineData(-135f, -1f, -1f)]
    public void Snapping_both_axes_gives_eight_directions_with_boundaries_on_the_diagonal(float degrees, float x, float y)
    {
        var r = degrees * Mathf.Deg2Rad;
        // Sine gives x and cosine gives y because the angle runs clockwise from straight up: 90
        // degrees is (0.8, 0). The length of 0.8 shows that snapping yields full 1s for a shorter
        // input.
        var input = new Vector2(MathF.Sin(r), MathF.Cos(r)) * 0.8f;

        // Each axis is snapped on its own but needs the whole vector to know the angle. Within
        // 22.5 degrees of vertical x becomes 0, and within 22.5 of horizontal y does: 10 degrees
        // gives (0, 1), 70 gives (1, 0). Exactly 22.5 or 67.5 counts as diagonal.
        var sx = Joystick.SnapFloat(input.X, AxisOptions.HorizontalOnly, input, AxisOptions.Both);
        var sy = Joystick.SnapFloat(input.Y, AxisOptions.VerticalOnly, input, AxisOptions.Both);

        Assert.Equal((x, y), (sx, sy));
    }

    [Theory]
    [InlineData(0.3f, AxisOptions.HorizontalOnly, 1f)]
    [InlineData(-0.01f, AxisOptions.HorizontalOnly, -1f)]
    [InlineData(0f, AxisOptions.VerticalOnly, 0f)]
    [InlineData(-0.7f, AxisOptions.VerticalOnly, -1f)]
    public void Snapping_on_a_one_axis_stick_keeps_only_the_sign(float value, AxisOptions stickAxes, float expected)
    {
        var input = stickAxes == AxisOptions.HorizontalOnly ? new Vector2(value, 0) : new Vector2(0, value);
        var axis = stickAxes;

        // There is no threshold on a one-axis stick: -0.01 already gives -1, and only 0 stays 0.
        Assert.Equal(expected, Joystick.SnapFloat(value, axis, input, stickAxes));
    }
}
