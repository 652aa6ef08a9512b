namespace Polo.Game.Profile;

/// <summary>Which home screen value a stepper steps.</summary>
public enum GameSettingsEnum
{
    TeamSizePerTeam = 0,
    MaxWaitBeforeStartGame = 1,
}
