namespace Polo.Game.Profile;

/// <summary>A device service the host sets when the last run left a crash report the player was not told of.</summary>
public sealed record CrashNotice(string ReportPath);
