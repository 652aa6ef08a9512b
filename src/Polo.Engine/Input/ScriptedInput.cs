using System.Numerics;

namespace Polo.Engine.Input;

/// <summary>
/// An input source for tests and unattended runs: a queue of frames, each a list of actions on
/// the input state. Build frames with the fluent calls; NextFrame starts a new frame. Each device
/// frame takes one queued frame; when the queue is empty the input simply stays as it was
/// (held keys stay held, the pointer stays where it is).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<List<Action<InputState>>> frames = new();
    private List<Action<InputState>> building = [];
    private Vector2 pointer;
    private bool pointerDown;

    public int PendingFrames => frames.Count + (building.Count > 0 ? 1 : 0);

    public ScriptedInput PressKey(Key k) => Add(s => s.SetKey(k, true));
    public ScriptedInput ReleaseKey(Key k) => Add(s => s.SetKey(k, false));

    /// <summary>Down and up within one frame.</summary>
    public ScriptedInput TapKey(Key k) => Add(s => s.TapKey(k));

    public ScriptedInput MovePointer(Vector2 to)
    {
        pointer = to;
        var down = pointerDown;
        return Add(s => s.SetPointer(to, down));
    }

    public ScriptedInput PressPointer(Vector2 at)
    {
        pointer = at;
        pointerDown = true;
        return Add(s => s.SetPointer(at, true));
    }

    public ScriptedInput ReleasePointer()
    {
        var at = pointer;
        pointerDown = false;
        return Add(s => s.SetPointer(at, false));
    }

    /// <summary>Press and release within one frame.</summary>
    public ScriptedInput Click(Vector2 at)
    {
        pointer = at;
        pointerDown = false;
        return Add(s => s.TapPointer(at));
    }

    public ScriptedInput Type(string text) => Add(s =>
    {
        foreach (var c in text) s.AddTyped(c);
    });

    public ScriptedInput Scroll(float delta) => Add(s => s.AddScroll(delta));

    public ScriptedInput SetAxis(GamepadAxis axis, float value) => Add(s => s.SetAxis(axis, value));
    public ScriptedInput SetButton(GamepadButton button, bool down) => Add(s => s.SetButton(button, down));

    /// <summary>Ends the frame being built; later actions go to the next frame.</summary>
    public ScriptedInput NextFrame()
    {
        frames.Enqueue(building);
        building = [];
        return this;
    }

    /// <summary>Frames with no new input (the state carries over).</summary>
    public ScriptedInput Wait(int frameCount)
    {
        if (building.Count > 0) NextFrame();
        for (var i = 0; i < frameCount; i++) frames.Enqueue([]);
        return this;
    }

    public void Feed(InputState input)
    {
        if (frames.Count == 0 && building.Count > 0) NextFrame();
        if (!frames.TryDequeue(out var actions)) return;
        foreach (var a in actions) a(input);
    }

    private ScriptedInput Add(Action<InputState> action)
    {
        building.Add(action);
        return this;
    }
}
