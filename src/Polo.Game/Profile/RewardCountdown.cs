using System.Globalization;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// The arithmetic shared by the chest and the gift: how long is left of a delay that started at a
/// stored tick count, and how that shows on the label.
/// </summary>
public static class RewardCountdown
{
    private const ulong TicksPerMillisecond = 10_000;
    private const int SecondsPerHour = 3600;
    private const int HoursPerDay = 24;

    /// <summary>
    /// Seconds left, in single precision; below 0 once the delay is over (exactly 0 is still
    /// locked). A clock set earlier than the start counts as no time elapsed, so the reward stays
    /// locked at its full delay instead of the difference wrapping round to ages ago.
    /// </summary>
    public static float RemainingSeconds(ulong nowTicks, ulong startTicks, float delaySeconds)
    {
        var elapsedMs = nowTicks >= startTicks ? (nowTicks - startTicks) / TicksPerMillisecond : 0UL;
        return (delaySeconds * 1000f - elapsedMs) / 1000f;
    }

    public static bool IsOver(float remainingSeconds) => remainingSeconds < 0f;

    /// <summary>
    /// hh:mm:ss of the remaining time rounded to the millisecond, hours within one day. A time that
    /// is over (or not a number) reads 00:00:00: the label never shows a sign or a wrapped value.
    /// </summary>
    public static string Label(float remainingSeconds)
    {
        if (!(remainingSeconds > 0f)) return "00:00:00";
        var ms = Math.Round((double)remainingSeconds * 1000.0, MidpointRounding.AwayFromZero);
        var whole = Math.Floor(ms / 1000.0);
        var hours = (int)(Math.Floor(whole / SecondsPerHour) % HoursPerDay);
        var minutes = (int)(Math.Floor(whole / 60) % 60);
        var seconds = (int)(whole % 60);
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}:{seconds:00}");
    }

    /// <summary>Refreshes the label from the clock and tells whether the delay is over.</summary>
    public static bool Evaluate(IClock clock, ulong startTicks, float delaySeconds, Text? label)
    {
        var remaining = RemainingSeconds((ulong)clock.NowTicks, startTicks, delaySeconds);
        if (label is not null) label.text = Label(remaining);
        return IsOver(remaining);
    }

    /// <summary>
    /// Reads a stored start. A missing key is "not started"; so is a text that does not parse,
    /// which is also logged, since only the game writes it.
    /// </summary>
    public static bool TryReadStart(IPreferenceStore prefs, string key, Log log, out ulong startTicks)
    {
        startTicks = 0;
        if (!prefs.HasKey(key)) return false;
        var text = prefs.GetString(key);
        if (TickText.TryParse(text, out startTicks)) return true;
        log.Error($"The stored time under {key} is not a tick count ('{Shorten(text)}'); it counts as not started.");
        return false;
    }

    /// <summary>The current clock as stored tick text.</summary>
    public static ulong Stamp(IClock clock, IPreferenceStore prefs, string key)
    {
        var now = clock.NowTicks;
        prefs.SetString(key, TickText.Format(now));
        return (ulong)now;
    }

    // A corrupted store could hold anything; the log keeps a bounded, readable piece of it.
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
