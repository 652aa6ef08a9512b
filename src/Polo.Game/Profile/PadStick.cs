namespace Polo.Game.Profile;

/// <summary>Which of the gamepad's sticks rides.</summary>
public enum PadStick
{
    Left,
    Right,
}
