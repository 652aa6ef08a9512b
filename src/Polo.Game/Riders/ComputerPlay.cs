namespace Polo.Game.Riders;

/// <summary>
/// Which style each side's computer riders play in one room. Only the room it was set for plays
/// anything but the classic chase, so a tournament after a practice is classic again.
/// </summary>
public sealed class ComputerPlay
{
    private string room = "";
    private ComputerStyle teamOne;
    private ComputerStyle teamTwo;

    /// <summary>The style of a side in that room.</summary>
    public ComputerStyle In(string? room, int team) =>
        room is not null && room == this.room ? (team == 1 ? teamOne : teamTwo) : ComputerStyle.Classic;

    /// <summary>Chooses the styles of one room; any room chosen before plays classic again.</summary>
    public void Choose(string room, ComputerStyle teamOne, ComputerStyle teamTwo) =>
        (this.room, this.teamOne, this.teamTwo) = (room, teamOne, teamTwo);
}
