using Polo.Net;
using Polo.Net.Protocol;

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
    public const string QuickChat = "RPC_QuickChat";

    /// <summary>A phrase or three at once, then one every two seconds: enough to talk, too little to flood the feed.</summary>
    public static CallRate ChatRate { get; } = new(Burst: 3, EveryMs: 2000);

    private const bool Host = true, Anyone = false, EveryFrame = true;
    private static readonly NetValueKind[] None = [];

    /// <summary>
    /// The table: one row per operation, in wire order. The goal counts and the ball reset go to the
    /// host from the goals and the boundary, which the host owns, so they never come from anybody else.
    /// </summary>
    public static IReadOnlyList<RemoteCall> All { get; } =
    [
        new(SendTime, [NetValueKind.Float], Host, EveryFrame),
        new(GetPlayerName, None, Host),
        new(SendTeamGoals, [NetValueKind.Int, NetValueKind.Int], Host, EveryFrame),
        new(SendWinner, [NetValueKind.Text], Host),
        new(SendReward, [NetValueKind.Int], Host),
        new(SendGameOver, [NetValueKind.Bool, NetValueKind.Bool], Host),
        new(IncreasePlayerGoal, None, Host),
        new(IncreaseRivalGoal, None, Host),
        new(ResetBall, None, Host),
        new(ThrowBall, [NetValueKind.Vector, NetValueKind.Vector, NetValueKind.Vector, NetValueKind.Int], Anyone),
        new(Hit, None, Anyone),
        new(GetTeam, None, Anyone),
        new(SendTeam, [NetValueKind.Int], Host),
        new(SeatTaken, None, Anyone),
        new(SetPlayerName, None, Host),
        new(WaitTimer, [NetValueKind.Float], Host),
        new(QuickChat, [NetValueKind.Int], Anyone, Rate: ChatRate),
    ];

    public static OperationCatalogue Catalogue { get; } = new(All.Select(c => c.Name));

    /// <summary>For each operation id, whether it carries a per-frame value.</summary>
    public static IReadOnlyList<bool> PerFrame { get; } = [.. All.Select(c => c.PerFrame)];
}
