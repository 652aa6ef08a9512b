using Polo.Game.Net;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Match;

/// <summary>Team 2's goal: a ball in it scores for team 1.</summary>
public class GoalTwo : Goal
{
    protected override string CountCall => RemoteCalls.IncreasePlayerGoal;

    [LumoRPC] public void IncreasePlayerGoal() => Match?.IncreasePlayerGoal();
}
