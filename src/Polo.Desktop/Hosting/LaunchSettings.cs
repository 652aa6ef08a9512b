namespace Polo.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchSettings
{
    public string Profile { get; init; } = "default";
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string Scene { get; init; } = "splash";

    /// <summary>Host and port of a room server to join; kept for the networking layer.</summary>
    public string? Server { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>An autoplaying window joins the first open game instead of making one.</summary>
    public bool Join { get; init; }
    public bool NoVsync { get; init; }

    /// <summary>A developer's way to try the crash report: the host throws after this many frames.</summary>
    public int? CrashAfter { get; init; }

    /// <summary>The window's size in pixels; null for the default.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>A file for one line per drawn frame (wall clock, ball, hits, goals); null: no trace.</summary>
    public string? Trace { get; init; }

    /// <summary>A file to record the match into; null: only the settings switch records.</summary>
    public string? Record { get; init; }

    /// <summary>A recording to play instead of the game; null: the game.</summary>
    public string? Replay { get; init; }
}
