using Polo.Net;

namespace Polo.Game.Net;

/// <summary>
/// Every operation that may run on another member, as one table. The order of <see cref="All"/>
/// is the wire identity (an operation travels as its index), so new operations go at the end.
/// The room service is handed <see cref="Catalogue"/> by whoever sets it up.
/// </summary>
public static class RemoteCalls
{
    public const string SendTime = "RPC_SendTime";
    public const string GetPlayerName = "RPC_GetPlayerName";
    public const string SendTeamGoals = "RPC_SendTeamGoals";
    public const string SendWinner = "RPC_SendWinner";
    public const string SendReward = "RPC_SendReward";
    public const string SendGameOver = "RPC_SendGameOver";
    public const string IncreasePlayerGoal = "IncreasePlayerGoal";
    public const string IncreaseRivalGoal = "IncreaseRivalGoal";
    public const string ResetBall = "ResetBall";
    public const string ThrowBall = "ThrowBall";
    public const string Hit = "RPC_Hit";
    public const string GetTeam = "RPC_GetTeam";
    public const string SendTeam = "RPC_SendTeam";
    public const string SeatTaken = "RPC_SeatTaken";
    public const string SetPlayerName = "RPC_SetPlayerName";
    public const string WaitTimer = "RPC_WaitTimer";

    /// <summary>The table: one row per operation, in wire order.</summary>
    public static IReadOnlyList<RemoteCall> All { get; } =
    [
        new(SendTime),
        new(GetPlayerName),
        new(SendTeamGoals),
        new(SendWinner),
        new(SendReward),
        new(SendGameOver),
        new(IncreasePlayerGoal),
        new(IncreaseRivalGoal),
        new(ResetBall),
        new(ThrowBall),
        new(Hit),
        new(GetTeam),
        new(SendTeam),
        new(SeatTaken),
        new(SetPlayerName),
        new(WaitTimer),
    ];

    public static OperationCatalogue Catalogue { get; } = new(All.Select(c => c.Name));
}
