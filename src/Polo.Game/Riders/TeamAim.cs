using System.Numerics;

namespace Polo.Game.Riders;

/// <summary>Where a striker sends the ball (on the ground: x, z), and whether that is a shot at the goal or a pass.</summary>
public readonly record struct TeamAim(Vector2 Point, bool Shot, bool Pass);
