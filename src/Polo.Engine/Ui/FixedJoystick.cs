namespace Polo.Engine.Ui;

/// <summary>The stick that stays where the scene puts it (the only kind the game uses).</summary>
public sealed class FixedJoystick : Joystick;
