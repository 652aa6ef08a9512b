using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>
/// Copies the match screen's stick into the run axis of this device's own human rider. On the
/// desktop the arrow keys and WASD, or a gamepad's left stick, drive whenever the stick is left alone.
/// It runs before the rider's own step, so a press moves the rider in the frame it is made.
/// </summary>
[DefaultExecutionOrder(ExecutionOrder)]
public class CustomJoystickControls : MonoBehaviour
{
    public const string JoystickPath = "Canvas/GameplayPanel/Fixed Joystick";

    /// <summary>Ahead of the riders in every frame step.</summary>
    public const int ExecutionOrder = -100;

    /// <summary>A resting gamepad stick rarely reads exactly zero.</summary>
    public const float GamepadDeadZone = 0.2f;

    public LumoView? PV { get; set; }
    public Joystick? MoveJoystick { get; set; }

    private Player? player;
    private InputState input = null!;

    public override void Awake() => input = Device.Input;

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        player = GetComponent<Player>();
        MoveJoystick = Device.Find(Player.GameplayManagerName)?.transform.Find(JoystickPath)?.GetComponent<Joystick>();
    }

    public override void Update()
    {
        if (PV is not { IsMine: true } || player is null || player.AI) return;
        TrackControls();
    }

    private void TrackControls()
    {
        var stick = MoveJoystick.IsAlive() ? MoveJoystick!.Direction : Vector2.Zero;
        if (stick == Vector2.Zero)
        {
            player!.RunAxis = KeyboardAxis() is { } keys && keys != Vector2.Zero ? keys : GamepadAxis();
            // The knob follows the keys and the gamepad, so the stick shows what they do.
            if (MoveJoystick.IsAlive()) MoveJoystick!.ShowDeflection(player.RunAxis);
            return;
        }
        var x = stick.X;
        var y = stick.Y;
        if (MoveJoystick!.SnapX) x = Joystick.SnapFloat(x, AxisOptions.HorizontalOnly, stick, MoveJoystick.AxisOptions);
        if (MoveJoystick.SnapY) y = Joystick.SnapFloat(y, AxisOptions.VerticalOnly, stick, MoveJoystick.AxisOptions);
        player!.RunAxis = new Vector2(x, y);
    }

    private Vector2 KeyboardAxis()
    {
        var x = (Held(Key.D, Key.Right) ? 1f : 0f) - (Held(Key.A, Key.Left) ? 1f : 0f);
        var y = (Held(Key.W, Key.Up) ? 1f : 0f) - (Held(Key.S, Key.Down) ? 1f : 0f);
        return new Vector2(x, y);
    }

    private Vector2 GamepadAxis()
    {
        var pad = new Vector2(input.GetAxis(Engine.Input.GamepadAxis.LeftStickX), input.GetAxis(Engine.Input.GamepadAxis.LeftStickY));
        return pad.Length() <= GamepadDeadZone ? Vector2.Zero : pad;
    }

    private bool Held(Key a, Key b) => input.GetKey(a) || input.GetKey(b);
}
