using System.Numerics;

namespace Polo.Game.Riders;

/// <summary>A team-play rider's part this frame: its role, the place it takes (on the ground: x, z), and for a striker its aim.</summary>
public readonly record struct TeamOrder(TeamRole Role, Vector2 Spot, TeamAim Aim);
