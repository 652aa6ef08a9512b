using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;

namespace Polo.Game.Riders;

/// <summary>
/// Copies the match screen's stick into the run axis of this device's own human rider. On the
/// desktop the player's ride keys (WASD unless rebound) and the arrows, or the chosen gamepad stick,
/// drive whenever the on-screen stick is left alone.
/// It runs before the rider's own step, so a press moves the rider in the frame it is made.
/// </summary>
[DefaultExecutionOrder(ExecutionOrder)]
public class CustomJoystickControls : MonoBehaviour
{

    /// <summary>Ahead of the riders in every frame step.</summary>
    public const int ExecutionOrder = -100;

    public LumoView? PV { get; set; }
    public Joystick? MoveJoystick { get; set; }

    private Player? player;
    private InputState input = null!;
    private ControlBindings bindings = null!;

    public override void Awake()
    {
        input = Device.Input;
        bindings = Device.Require<ControlBindings>(this);
    }

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        player = GetComponent<Player>();
        MoveJoystick = FindObjectOfType<GameplayManager>()?.moveJoystick;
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
            player!.RunAxis = bindings.KeyboardRide(input) is var keys && keys != Vector2.Zero ? keys : bindings.PadRide(input);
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
}
