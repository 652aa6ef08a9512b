/*
 * Copies raylib's current input into the device's InputState each time Feed is called. Feed
 * updates the screen size first, then passes on keys, typed characters, pointer and wheel, and
 * ends with FeedGamepad. Held state is polled, while raylib's key and character queues are drained
 * to catch what polling misses.
 */
using Polo.Engine;
using Polo.Engine.Input;
using Raylib_cs;
using EngineAxis = Polo.Engine.Input.GamepadAxis;
using EngineButton = Polo.Engine.Input.GamepadButton;
using RayAxis = Raylib_cs.GamepadAxis;
using RayButton = Raylib_cs.GamepadButton;

namespace Polo.Desktop.Platform;

/// <summary>
/// Hands the window's keyboard, mouse, typed text, wheel and first gamepad to the device each
/// frame, and keeps the device's screen size equal to the window's.
/// </summary>
internal sealed class RaylibInput(ScreenInfo screen) : IInputSource
{
    private const int Pad = 0;
    /// <summary>
    /// Key values are cast straight to raylib's KeyboardKey and back, so both enums must use the
    /// same numbers. None is no real key and is left out.
    /// </summary>
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    /// <summary>
    /// Face buttons are paired by position, and raylib's first trigger buttons serve as the
    /// shoulders; the analog triggers are read as axes in FeedGamepad.
    /// </summary>
    private static readonly (EngineButton Ours, RayButton Theirs)[] Buttons =
    [
        (EngineButton.South, RayButton.RightFaceDown),
        (EngineButton.East, RayButton.RightFaceRight),
        (EngineButton.West, RayButton.RightFaceLeft),
        (EngineButton.North, RayButton.RightFaceUp),
        (EngineButton.LeftShoulder, RayButton.LeftTrigger1),
        (EngineButton.RightShoulder, RayButton.RightTrigger1),
        (EngineButton.Start, RayButton.MiddleRight),
        (EngineButton.Select, RayButton.MiddleLeft),
        (EngineButton.DPadUp, RayButton.LeftFaceUp),
        (EngineButton.DPadDown, RayButton.LeftFaceDown),
        (EngineButton.DPadLeft, RayButton.LeftFaceLeft),
        (EngineButton.DPadRight, RayButton.LeftFaceRight),
    ];

    public void Feed(InputState input)
    {
        screen.Width = Raylib.GetScreenWidth();
        screen.Height = Raylib.GetScreenHeight();

        foreach (var k in Keys) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)k));
        // A key pressed and released between two frames shows only in this queue.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // A key still down was already reported by the SetKey loop, so only one released again
            // counts as a tap.
            if (!Raylib.IsKeyDown((KeyboardKey)k)) input.TapKey((Key)k);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Characters beyond 16 bits, such as emoji, are skipped, because the cast would cut
            // them into a different character.
            if (c <= char.MaxValue) input.AddTyped((char)c);
        }

        var mouse = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // If the button reads as pressed but no longer down, SetPointer would be told only that it
        // is up, so the click goes in as a tap.
        if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.TapPointer(mouse);
        else input.SetPointer(mouse, down);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        FeedGamepad(input);
    }

    private static void FeedGamepad(InputState input)
    {
        // Without a gamepad, axes are set to 0 and buttons to released, so unplugging one
        // mid-press leaves nothing held.
        var present = Raylib.IsGamepadAvailable(Pad);
        // Raylib's stick y runs down and its triggers rest at -1.
        input.SetAxis(EngineAxis.LeftStickX, present ? Raylib.GetGamepadAxisMovement(Pad, RayAxis.LeftX) : 0f);
        // Negated so that up is positive: raylib's -1 becomes 1.
        input.SetAxis(EngineAxis.LeftStickY, present ? -Raylib.GetGamepadAxisMovement(Pad, RayAxis.LeftY) : 0f);
        input.SetAxis(EngineAxis.RightStickX, present ? Raylib.GetGamepadAxisMovement(Pad, RayAxis.RightX) : 0f);
        input.SetAxis(EngineAxis.RightStickY, present ? -Raylib.GetGamepadAxisMovement(Pad, RayAxis.RightY) : 0f);
        // Maps raylib's -1 to 1 onto 0 to 1: rest gives 0, halfway (0) gives 0.5 and fully pulled
        // gives 1.
        input.SetAxis(EngineAxis.LeftTrigger, present ? (Raylib.GetGamepadAxisMovement(Pad, RayAxis.LeftTrigger) + 1f) / 2f : 0f);
        input.SetAxis(EngineAxis.RightTrigger, present ? (Raylib.GetGamepadAxisMovement(Pad, RayAxis.RightTrigger) + 1f) / 2f : 0f);
        foreach (var (ours, theirs) in Buttons) input.SetButton(ours, present && Raylib.IsGamepadButtonDown(Pad, theirs));
    }
}
