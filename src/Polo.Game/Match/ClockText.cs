namespace Polo.Game.Match;

/// <summary>The match clock as "minutes:seconds", each truncated toward zero, no leading zeros.</summary>
public static class ClockText
{
    public static string Format(float seconds)
    {
        var minutes = (int)(seconds / 60f);
        var rest = (int)(seconds % 60f);
        return minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + rest.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
