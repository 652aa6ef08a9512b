using System.Numerics;

namespace Polo.Engine.Input;

/// <summary>
/// One device's input for the current frame: keys and the primary pointer with their
/// down / held / up edges, typed characters, the wheel and the first gamepad. Pointer
/// positions are window pixels with the origin at the top-left corner and y down.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] held = new bool[KeySlots];
    private readonly bool[] wasHeld = new bool[KeySlots];
    private readonly bool[] pressedNow = new bool[KeySlots];
    private readonly bool[] releasedNow = new bool[KeySlots];
    private readonly List<char> typed = [];
    private bool pointerHeld;
    private bool pointerWasHeld;
    private bool pointerPressedNow;
    private bool pointerReleasedNow;
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly bool[] buttons = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] buttonsWere = new bool[Enum.GetValues<GamepadButton>().Length];

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Some pointer has reported to this device; until then there is nothing for widgets to route.</summary>
    public bool PointerSeen { get; private set; }
    public float ScrollDelta { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;

    public bool GetKey(Key k) => Slot(k) is var s && s >= 0 && held[s];
    public bool GetKeyDown(Key k) => Slot(k) is var s && s >= 0 && ((held[s] && !wasHeld[s]) || pressedNow[s]);
    public bool GetKeyUp(Key k) => Slot(k) is var s && s >= 0 && ((!held[s] && wasHeld[s]) || releasedNow[s]);

    /// <summary>Some key or gamepad button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (var s = 1; s < KeySlots; s++)
            {
                if ((held[s] && !wasHeld[s]) || pressedNow[s]) return true;
            }
            for (var b = 0; b < buttons.Length; b++)
            {
                if (buttons[b] && !buttonsWere[b]) return true;
            }
            return false;
        }
    }

    public bool PointerHeld => pointerHeld;
    public bool PointerDown => (pointerHeld && !pointerWasHeld) || pointerPressedNow;
    public bool PointerUp => (!pointerHeld && pointerWasHeld) || pointerReleasedNow;

    /// <summary>The gamepad axis value; 0 when no gamepad is connected.</summary>
    public float GetAxis(GamepadAxis axis) => (int)axis is var i && i >= 0 && i < axes.Length ? axes[i] : 0f;

    public bool GetButton(GamepadButton b) => Index(b) is var i && i >= 0 && buttons[i];
    public bool GetButtonDown(GamepadButton b) => Index(b) is var i && i >= 0 && buttons[i] && !buttonsWere[i];
    public bool GetButtonUp(GamepadButton b) => Index(b) is var i && i >= 0 && !buttons[i] && buttonsWere[i];

    /// <summary>Sets a gamepad axis, clamped to its range (sticks -1..1, triggers 0..1).</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        var i = (int)axis;
        if (i < 0 || i >= axes.Length) return;
        if (float.IsNaN(value)) value = 0f;
        var min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        axes[i] = Mathf.Clamp(value, min, 1f);
    }

    public void SetButton(GamepadButton b, bool down)
    {
        var i = Index(b);
        if (i >= 0) buttons[i] = down;
    }

    /// <summary>Sets whether a key is held now.</summary>
    public void SetKey(Key k, bool down)
    {
        var s = Slot(k);
        if (s >= 0) held[s] = down;
    }

    /// <summary>A key pressed and released within this frame still counts as down this frame.</summary>
    public void TapKey(Key k)
    {
        var s = Slot(k);
        if (s < 0) return;
        pressedNow[s] = true;
        releasedNow[s] = true;
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerSeen = true;
        PointerPosition = position;
        pointerHeld = down;
    }

    /// <summary>A click that went down and up within this frame.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerSeen = true;
        PointerPosition = position;
        pointerPressedNow = true;
        pointerReleasedNow = true;
    }

    public void AddTyped(char c) => typed.Add(c);
    public void AddScroll(float delta)
    {
        PointerSeen = true;
        ScrollDelta += delta;
    }

    internal void BeginFrame()
    {
        Array.Copy(held, wasHeld, KeySlots);
        Array.Clear(pressedNow);
        Array.Clear(releasedNow);
        Array.Copy(buttons, buttonsWere, buttons.Length);
        pointerWasHeld = pointerHeld;
        pointerPressedNow = pointerReleasedNow = false;
        typed.Clear();
        ScrollDelta = 0;
        Source?.Feed(this);
    }

    private int Index(GamepadButton b) => (int)b is var i && i >= 0 && i < buttons.Length ? i : -1;

    private static int Slot(Key k) => (int)k is var i && i > 0 && i < KeySlots ? i : -1;
}
