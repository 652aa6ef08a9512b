namespace Polo.Game.Riders;

/// <summary>How a side's computer riders play: the classic chase, or as a team with roles.</summary>
public enum ComputerStyle
{
    Classic,
    TeamPlay,
}
