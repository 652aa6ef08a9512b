using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using static Polo.Game.Scenes.Kit.SceneKit;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Menu.OptionRows;

namespace Polo.Game.Scenes.Menu;

/// <summary>Options > Controls: a key for each of ride up, down, left and right, hit and pause; the gamepad's stick and hit button; a reset.</summary>
public static class ControlsScreen
{
    public const string PanelName = "ControlsPanel";
    private const float CardWidth = 940f;
    private const float PadWidth = 780f;
    private const float RowStep = 88f;

    private static readonly (GameAction Action, string Caption)[] Rows =
    [
        (GameAction.RideUp, "Ride up"), (GameAction.RideDown, "Ride down"), (GameAction.RideLeft, "Ride left"),
        (GameAction.RideRight, "Ride right"), (GameAction.Hit, "Hit"), (GameAction.Pause, "Pause in a match"),
    ];

    public static GameObject Build(MenuShell shell)
    {
        var d = shell.Device;
        var screen = Screen(shell, PanelName, "Controls");
        var options = screen.AddComponent<ControlsOptions>();

        var keys = Card(d, "KeysCard", screen.transform, TopLeft, TopLeft, new Vector2(60, -150), new Vector2(CardWidth, 180 + Rows.Length * RowStep), "Keyboard").transform;
        for (var i = 0; i < Rows.Length; i++)
        {
            var action = Rows[i].Action;
            options.keyTexts.Add(ValueRow(d, action + "Button", keys, 110 + i * RowStep, Rows[i].Caption, () => options.Listen(action)).Value);
        }
        Label(d, "Arrows", keys, new Vector2(0, 0), new Vector2(0, 0), new Vector2(CardPadding, 20), new Vector2(CardWidth - 2 * CardPadding, 50), "The arrow keys ride as well.", 28, MenuPalette.Muted, TextAnchor.MiddleLeft);

        var pad = Card(d, "PadCard", screen.transform, TopRight, TopRight, new Vector2(-60, -150), new Vector2(PadWidth, 330), "Gamepad").transform;
        options.stickText = ValueRow(d, "StickButton", pad, 110, "Ride", options.NextStick).Value;
        options.padHitText = ValueRow(d, "PadHitButton", pad, 110 + RowStep, "Hit", options.NextPadHit).Value;

        var reset = Button(d, "ResetButton", screen.transform, TopRight, TopRight, new Vector2(-60, -510), new Vector2(420, RowHeight), "Reset controls", MenuPalette.Secondary, 38, "Button");
        reset.onClick.AddListener(options.ResetAll);
        return screen;
    }
}
