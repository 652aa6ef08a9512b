using System.Globalization;
using Polo.Engine;
using Polo.Game.Profile;

namespace Polo.Game.Matchmaking;

/// <summary>
/// What matchmaking reads off the home screen's controls. A label that does not hold a whole
/// number falls back to the stored settings, then to the first profile's value, so a room is
/// never made with zero seats and a countdown never starts from nothing.
/// </summary>
internal static class HomeScreenValues
{
    public const int DefaultTeamSize = 2;
    public const int MinTeamSize = InputControl.MinTeamSize;
    public const int MaxTeamSize = InputControl.MaxTeamSize;
    public const int DefaultWaitSeconds = 30;

    public static int TeamSize(Log log)
    {
        var size = WholeNumber(WelcomeScreen.Instance?.teamSize?.text, WelcomeScreen.SavedSettings?.teamSize, DefaultTeamSize, "team size", log);
        return Math.Clamp(size, MinTeamSize, MaxTeamSize);
    }

    public static int WaitSeconds(Log log) =>
        Math.Max(0, WholeNumber(WelcomeScreen.Instance?.maxWait?.text, WelcomeScreen.SavedSettings?.maxWait, DefaultWaitSeconds, "waiting time", log));

    public static bool AllowJoin => WelcomeScreen.Instance?.allowJoin?.isOn ?? WelcomeScreen.SavedSettings?.allowJoin ?? false;

    /// <summary>The stored player name, or null before the home screen first saved.</summary>
    public static string? PlayerName => WelcomeScreen.SavedSettings?.playerName;

    private static int WholeNumber(string? shown, string? stored, int fallback, string what, Log log)
    {
        if (TryParse(shown, out var n)) return n;
        var value = TryParse(stored, out var s) ? s : fallback;
        log.Info($"The home screen's {what} '{shown}' is not a whole number; using {value}.");
        return value;
    }

    private static bool TryParse(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
