using Polo.Game.Net;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Match;

/// <summary>Team 1's goal: a ball in it scores for team 2.</summary>
public class GoalOne : Goal
{
    protected override string CountCall => RemoteCalls.IncreaseRivalGoal;

    [LumoRPC] public void IncreaseRivalGoal() => Match?.IncreaseRivalGoal();
}
