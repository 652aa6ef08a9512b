/*
 * Forwards static input queries to the InputState of whichever device is Device.Current at the
 * moment of the call. Nothing is cached here, so answers change with the current device and with
 * its frame.
 */
using System.Numerics;

namespace Polo.Engine.Input;

/// <summary>Input of the running device, in the names scripts expect.</summary>
public static class Input
{
    public static bool GetKey(Key k) => Device.Current.Input.GetKey(k);
    public static bool GetKeyDown(Key k) => Device.Current.Input.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => Device.Current.Input.GetKeyUp(k);
    /// <summary>
    /// Just button 0 maps to the pointer; other numbers give false without touching the device.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && Device.Current.Input.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && Device.Current.Input.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && Device.Current.Input.PointerUp;
    public static Vector2 mousePosition => Device.Current.Input.PointerPosition;
    public static float mouseScrollDelta => Device.Current.Input.ScrollDelta;
    /// <summary>
    /// Builds a new string per call from this frame's typed characters, which InputState.BeginFrame
    /// clears; empty when nothing was typed.
    /// </summary>
    public static string inputString => new([.. Device.Current.Input.TypedCharacters]);
    public static float GetAxis(GamepadAxis axis) => Device.Current.Input.GetAxis(axis);
    public static bool GetButton(GamepadButton button) => Device.Current.Input.GetButton(button);
    public static bool GetButtonDown(GamepadButton button) => Device.Current.Input.GetButtonDown(button);
    public static bool GetButtonUp(GamepadButton button) => Device.Current.Input.GetButtonUp(button);
}
