namespace Polo.Game.Profile;

/// <summary>A date-time stored as the plain decimal digits of its unsigned 100-nanosecond tick count.</summary>
public static class TickText
{
    public static string Format(long ticks) => ((ulong)ticks).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Parses digits only (no sign, separators or spaces); anything else is no value.</summary>
    public static bool TryParse(string? text, out ulong ticks)
    {
        ticks = 0;
        if (string.IsNullOrEmpty(text) || !text.All(char.IsAsciiDigit)) return false;
        return ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ticks);
    }
}
