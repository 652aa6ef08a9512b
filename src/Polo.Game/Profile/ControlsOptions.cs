using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// Options > Controls: a key's button waits for the next key pressed and binds it (Escape too, so
/// the pause key can move); the stick and pad buttons step through their choices; Reset puts
/// every control back. While a key is awaited the keyboard is this screen's alone.
/// </summary>
// Last in the frame, so the key it takes is still held from every other script's shortcut in that frame.
[DefaultExecutionOrder(ExecutionOrder)]
public class ControlsOptions : MonoBehaviour
{
    public const string Waiting = "Press a key";
    public const int ExecutionOrder = 10_000;

    /// <summary>One per <see cref="GameAction"/>, in its order.</summary>
    public List<Text> keyTexts = [];
    public Text? stickText;
    public Text? padHitText;

    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private ControlBindings bindings = null!;
    private InputState input = null!;
    private EventSystem events = null!;
    private GameAction? listening;

    public override void Awake()
    {
        bindings = Device.Require<ControlBindings>(this);
        input = Device.Input;
        events = Device.EventSystem;
    }

    public override void OnEnable() => Show();

    public override void OnDisable() => StopListening();

    public bool IsListening => listening is not null;

    public void Listen(GameAction action)
    {
        listening = action;
        events.KeyHolder = this;
        Show();
    }

    public override void Update()
    {
        if (listening is not { } action) return;
        foreach (var key in Keys)
        {
            if (!input.GetKeyDown(key)) continue;
            bindings.Bind(action, key);
            StopListening();
            return;
        }
    }

    public void NextStick()
    {
        bindings.SetStick(bindings.Stick == PadStick.Left ? PadStick.Right : PadStick.Left);
        Show();
    }

    public void NextPadHit()
    {
        var buttons = ControlBindings.HitButtons;
        var at = 0;
        while (at < buttons.Count && buttons[at] != bindings.PadHit) at++;
        bindings.SetPadHit(buttons[(at + 1) % buttons.Count]);
        Show();
    }

    public void ResetAll()
    {
        StopListening();
        bindings.Reset();
        Show();
    }

    public static string KeyText(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)key - (int)Key.D0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.LeftControl => "Left Ctrl",
        Key.LeftAlt => "Left Alt",
        _ => key.ToString(),
    };

    public static string StickText(PadStick stick) => stick == PadStick.Left ? "Left stick" : "Right stick";

    public static string PadButtonText(GamepadButton button) => button switch
    {
        GamepadButton.South => "Bottom (A)",
        GamepadButton.East => "Right (B)",
        GamepadButton.West => "Left (X)",
        GamepadButton.North => "Top (Y)",
        GamepadButton.LeftShoulder => "Left bumper",
        GamepadButton.RightShoulder => "Right bumper",
        _ => button.ToString(),
    };

    private void StopListening()
    {
        listening = null;
        if (events?.KeyHolder == this) events.KeyHolder = null;
        Show();
    }

    private void Show()
    {
        if (bindings is null) return;
        foreach (var action in Enum.GetValues<GameAction>())
        {
            if ((int)action < keyTexts.Count) keyTexts[(int)action].text = action == listening ? Waiting : KeyText(bindings.KeyFor(action));
        }
        if (stickText is not null) stickText.text = StickText(bindings.Stick);
        if (padHitText is not null) padHitText.text = PadButtonText(bindings.PadHit);
    }
}
