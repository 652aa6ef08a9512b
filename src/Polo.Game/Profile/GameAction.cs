namespace Polo.Game.Profile;

/// <summary>What a player can bind a key to.</summary>
public enum GameAction
{
    RideUp,
    RideDown,
    RideLeft,
    RideRight,
    Hit,
    Pause,
}
