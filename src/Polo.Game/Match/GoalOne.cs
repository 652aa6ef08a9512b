using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Match;

/// <summary>Team 1's goal: a ball in it scores for team 2.</summary>
public class GoalOne : Goal
{
    protected override string CountCall => RemoteCalls.IncreaseRivalGoal;

    [LumoRPC] public void IncreaseRivalGoal() => Match?.IncreaseRivalGoal();
}
