using Polo.Engine;

namespace Polo.Game.Match;

/// <summary>
/// What the match controller knows of the avatar registered with it: the team it plays for.
/// The avatar itself, and how it gets its team, belong to the riders.
/// </summary>
public abstract class TeamMember : MonoBehaviour
{
    /// <summary>0 until the host has handed out a team; then 1 or 2.</summary>
    public int teamNumber;
}
