namespace Polo.Game.Match;

/// <summary>How a match ended on this member.</summary>
public enum MatchEnding
{
    /// <summary>Still running (or waiting for the local rider).</summary>
    None,

    /// <summary>The host's clock ran out; the result is final.</summary>
    FullTime,

    /// <summary>The link to the room went for good; nothing is paid.</summary>
    Abandoned,

    /// <summary>The player chose to leave.</summary>
    Left,
}
