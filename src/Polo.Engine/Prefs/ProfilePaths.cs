namespace Polo.Engine.Prefs;

/// <summary>Where a profile keeps its store and log: $XDG_DATA_HOME/polo/NAME, else ~/.local/share/polo/NAME.</summary>
public static class ProfilePaths
{
    public const string StoreFileName = "prefs.db";
    public const string LogFileName = "polo.log";

    public static string Folder(string profile) => Folder(profile, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Folder(string profile, string? xdgDataHome, string home)
    {
        if (!IsValidName(profile)) throw new ArgumentException($"A profile name may hold letters, digits, '-' and '_' only: \"{profile}\".", nameof(profile));
        var data = string.IsNullOrEmpty(xdgDataHome) ? Path.Combine(home, ".local", "share") : xdgDataHome;
        return Path.Combine(data, "polo", profile);
    }

    /// <summary>Profile names become folder names, so nothing that could climb out of the data folder.</summary>
    public static bool IsValidName(string profile) =>
        profile.Length is > 0 and <= 64 && profile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
