namespace Polo.Engine.Input;

/// <summary>Buttons of the first gamepad, named by position so any layout maps onto them.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
