/*
 * Feeds a ScriptedInput to a device and checks what device.Input reports after each step.
 * NextFrame closes one scripted frame and each device.Step plays one. Down, up, typed text and
 * scroll last for a single frame, while held buttons and the pointer position carry over, even
 * past the script's end.
 */
using System.Numerics;
using Polo.Engine.Input;

namespace Polo.Engine.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void Keys_and_pointer_report_down_held_and_up_on_the_right_frames()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        // Four frames: press, one frame of waiting, release, then a tap and click left without a
        // closing NextFrame. The loop's fifth step runs past the end of the script.
        var script = new ScriptedInput()
            .PressKey(Key.Space).PressPointer(new Vector2(5, 6)).NextFrame()
            .Wait(1)
            .ReleaseKey(Key.Space).ReleasePointer().NextFrame()
            .TapKey(Key.A).Click(new Vector2(7, 8));
        device.Input.Source = script;
        var seen = new List<string>();

        for (var i = 0; i < 5; i++)
        {
            device.Step();
            var s = device.Input;
            seen.Add($"{Flag(s.GetKeyDown(Key.Space), s.GetKey(Key.Space), s.GetKeyUp(Key.Space))} " +
                     $"{Flag(s.PointerDown, s.PointerHeld, s.PointerUp)} {(s.GetKeyDown(Key.A) ? "A" : "-")} {s.PointerPosition}");
        }

        // In the fourth row the click goes down and up within one frame, so held is never reported
        // for it.
        Assert.Equal(
        [
            "DH- DH- - <5, 6>",
            "-H- -H- - <5, 6>",
            "--U --U - <5, 6>",
            "--- D-U A <7, 8>",
            "--- --- - <7, 8>",
        ], seen);
    }

    [Fact]
    public void Typed_text_scroll_and_gamepad_arrive_on_their_frame_and_axes_are_clamped()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        device.Input.Source = new ScriptedInput()
            .Type("ab").Scroll(-2).SetAxis(GamepadAxis.LeftStickY, 3f).SetAxis(GamepadAxis.LeftTrigger, -1f)
            .SetButton(GamepadButton.South, true).NextFrame();

        device.Step();
        // These values are read before the second step because that step replaces them.
        var first = (new string([.. device.Input.TypedCharacters]), device.Input.ScrollDelta, device.Input.GetAxis(GamepadAxis.LeftStickY),
            device.Input.GetAxis(GamepadAxis.LeftTrigger), device.Input.GetButtonDown(GamepadButton.South));
        device.Step();

        // The stick's 3 is cut to 1 and the trigger's -1 is raised to 0.
        Assert.Equal(("ab", -2f, 1f, 0f, true), first);
        Assert.Empty(device.Input.TypedCharacters);
        Assert.Equal(0f, device.Input.ScrollDelta);
        Assert.True(device.Input.GetButton(GamepadButton.South));
        Assert.False(device.Input.GetButtonDown(GamepadButton.South));
    }

    /// <summary>
    /// Gives one letter or dash per state, so "D-U" means pressed and released within the same
    /// frame.
    /// </summary>
    private static string Flag(bool down, bool held, bool up) => $"{(down ? "D" : "-")}{(held ? "H" : "-")}{(up ? "U" : "-")}";
}
