using System.Numerics;

namespace Polo.Engine.Input;

/// <summary>Feeds one frame of raw input (the desktop's window, or a test script).</summary>
public interface IInputSource
{
    void Feed(InputState input);
}

/// <summary>
/// One device's input for the current frame: keys and the primary pointer with their
/// down / held / up edges, typed characters and the wheel. Pointer positions are screen pixels.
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

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;

    public bool GetKey(Key k) => Slot(k) is var s && s >= 0 && held[s];
    public bool GetKeyDown(Key k) => Slot(k) is var s && s >= 0 && ((held[s] && !wasHeld[s]) || pressedNow[s]);
    public bool GetKeyUp(Key k) => Slot(k) is var s && s >= 0 && ((!held[s] && wasHeld[s]) || releasedNow[s]);

    public bool PointerHeld => pointerHeld;
    public bool PointerDown => (pointerHeld && !pointerWasHeld) || pointerPressedNow;
    public bool PointerUp => (!pointerHeld && pointerWasHeld) || pointerReleasedNow;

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
        PointerPosition = position;
        pointerHeld = down;
    }

    /// <summary>A click that went down and up within this frame.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = position;
        pointerPressedNow = true;
        pointerReleasedNow = true;
    }

    public void AddTyped(char c) => typed.Add(c);
    public void AddScroll(float delta) => ScrollDelta += delta;

    internal void BeginFrame()
    {
        Array.Copy(held, wasHeld, KeySlots);
        Array.Clear(pressedNow);
        Array.Clear(releasedNow);
        pointerWasHeld = pointerHeld;
        pointerPressedNow = pointerReleasedNow = false;
        typed.Clear();
        ScrollDelta = 0;
        Source?.Feed(this);
    }

    private static int Slot(Key k) => (int)k is var i && i > 0 && i < KeySlots ? i : -1;
}
