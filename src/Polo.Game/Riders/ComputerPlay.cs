using Polo.Engine;

namespace Polo.Game.Riders;

/// <summary>
/// Which style each side's computer riders play in one room. Only the room it was set for plays
/// anything but the classic chase, so a tournament after a practice is classic again.
/// </summary>
public sealed class ComputerPlay
{
    public string room = "";
    public ComputerStyle teamOne;
    public ComputerStyle teamTwo;

    public ComputerStyle For(int team) => team == 1 ? teamOne : teamTwo;

    /// <summary>The style of a side in that room on this device.</summary>
    public static ComputerStyle In(Device device, string? room, int team) =>
        device.GetService<ComputerPlay>() is { } play && room is not null && play.room == room ? play.For(team) : ComputerStyle.Classic;

    public static void Set(Device device, string room, ComputerStyle teamOne, ComputerStyle teamTwo) =>
        device.SetService(new ComputerPlay { room = room, teamOne = teamOne, teamTwo = teamTwo });
}
