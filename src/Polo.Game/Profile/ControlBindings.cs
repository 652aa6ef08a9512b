using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Prefs;

namespace Polo.Game.Profile;

/// <summary>
/// The keys and gamepad controls the player chose, kept in the profile. One per device: the
/// match's scripts read it each frame, so a key rebound in the menu rides in the next match.
/// Each key does one thing: binding a key already in use hands the old key to the other action.
/// The arrow keys always ride as well, whatever the ride keys are.
/// </summary>
public sealed class ControlBindings
{
    public const float PadDeadZone = 0.2f;

    /// <summary>Buttons the gamepad's hit may be put on, in the order the Controls screen steps through them.</summary>
    public static IReadOnlyList<GamepadButton> HitButtons { get; } =
        [GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North, GamepadButton.LeftShoulder, GamepadButton.RightShoulder];

    private static readonly Dictionary<GameAction, Key> DefaultKeys = new()
    {
        [GameAction.RideUp] = Key.W,
        [GameAction.RideDown] = Key.S,
        [GameAction.RideLeft] = Key.A,
        [GameAction.RideRight] = Key.D,
        [GameAction.Hit] = Key.F,
        [GameAction.Pause] = Key.Escape,
    };

    private readonly Dictionary<GameAction, Key> keys = new(DefaultKeys);
    private IPreferenceStore? prefs;

    public PadStick Stick { get; private set; } = PadStick.Left;
    public GamepadButton PadHit { get; private set; } = GamepadButton.South;

    /// <summary>The stored bindings; a missing or unreadable one keeps its default.</summary>
    public static ControlBindings Load(IPreferenceStore prefs)
    {
        var b = new ControlBindings { prefs = prefs };
        var stored = new Dictionary<GameAction, Key>();
        foreach (var action in Enum.GetValues<GameAction>())
        {
            if (Enum.TryParse<Key>(prefs.GetString(PrefKeys.Control(action)), out var key) && Enum.IsDefined(key) && key != Key.None) stored[action] = key;
        }
        foreach (var (action, key) in DefaultKeys) stored.TryAdd(action, key);
        // A stored set that gives one key to two actions (edited by hand) falls back whole.
        if (stored.Values.Distinct().Count() == stored.Count)
        {
            foreach (var (action, key) in stored) b.keys[action] = key;
        }
        if (Enum.TryParse<PadStick>(prefs.GetString(PrefKeys.ControlStick), out var stick) && Enum.IsDefined(stick)) b.Stick = stick;
        if (Enum.TryParse<GamepadButton>(prefs.GetString(PrefKeys.ControlPadHit), out var button) && HitButtons.Contains(button)) b.PadHit = button;
        return b;
    }

    public Key KeyFor(GameAction action) => keys[action];

    /// <summary>Binds the key to the action; the action that had it gets this action's old key.</summary>
    public void Bind(GameAction action, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key)) return;
        var old = keys[action];
        foreach (var (other, k) in keys)
        {
            if (other != action && k == key)
            {
                keys[other] = old;
                break;
            }
        }
        keys[action] = key;
        Save();
    }

    public void SetStick(PadStick stick)
    {
        Stick = stick;
        Save();
    }

    public void SetPadHit(GamepadButton button)
    {
        if (!HitButtons.Contains(button)) return;
        PadHit = button;
        Save();
    }

    public void Reset()
    {
        keys.Clear();
        foreach (var (action, key) in DefaultKeys) keys[action] = key;
        Stick = PadStick.Left;
        PadHit = GamepadButton.South;
        Save();
    }

    public bool Held(InputState input, GameAction action) => input.GetKey(keys[action]);
    public bool Pressed(InputState input, GameAction action) => input.GetKeyDown(keys[action]);

    /// <summary>The ride direction from the keys: the bound ones, or the arrows.</summary>
    public Vector2 KeyboardRide(InputState input)
    {
        var x = (Held(input, GameAction.RideRight) || input.GetKey(Key.Right) ? 1f : 0f) - (Held(input, GameAction.RideLeft) || input.GetKey(Key.Left) ? 1f : 0f);
        var y = (Held(input, GameAction.RideUp) || input.GetKey(Key.Up) ? 1f : 0f) - (Held(input, GameAction.RideDown) || input.GetKey(Key.Down) ? 1f : 0f);
        return new Vector2(x, y);
    }

    /// <summary>The ride direction from the chosen stick, zero inside its dead zone.</summary>
    public Vector2 PadRide(InputState input)
    {
        var pad = Stick == PadStick.Left
            ? new Vector2(input.GetAxis(GamepadAxis.LeftStickX), input.GetAxis(GamepadAxis.LeftStickY))
            : new Vector2(input.GetAxis(GamepadAxis.RightStickX), input.GetAxis(GamepadAxis.RightStickY));
        return pad.Length() <= PadDeadZone ? Vector2.Zero : pad;
    }

    public bool HitPressed(InputState input) => Pressed(input, GameAction.Hit) || input.GetButtonDown(PadHit);

    private void Save()
    {
        if (prefs is null) return;
        foreach (var (action, key) in keys) prefs.SetString(PrefKeys.Control(action), key.ToString());
        prefs.SetString(PrefKeys.ControlStick, Stick.ToString());
        prefs.SetString(PrefKeys.ControlPadHit, PadHit.ToString());
    }
}
