namespace Polo.Game.Riders;

/// <summary>What a team-play rider is doing for its side this frame.</summary>
public enum TeamRole
{
    /// <summary>Holds the goal mouth; goes for the ball only close to its goal.</summary>
    Keeper,

    /// <summary>Stays between the ball and its own goal.</summary>
    Defender,

    /// <summary>Goes for the ball, to shoot or pass.</summary>
    Striker,

    /// <summary>An attacker who is not on the ball: takes a place to be passed to.</summary>
    Support,
}
