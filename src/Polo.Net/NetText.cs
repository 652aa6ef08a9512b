using System.Globalization;
using System.Text;

namespace Polo.Net;

/// <summary>
/// Names that travel and get logged. A nickname or room name never holds a character that could
/// break a log line or a list row; anything from outside is escaped before it reaches a log.
/// </summary>
public static class NetText
{
    /// <summary>Control characters and the Unicode line and paragraph separators.</summary>
    public static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';

    public static bool IsClean(string text)
    {
        foreach (char c in text)
        {
            if (IsUnsafe(c))
                return false;
        }
        return true;
    }

    /// <summary>The text without its unsafe characters, for a name the player typed.</summary>
    public static string Clean(string text)
    {
        if (IsClean(text))
            return text;
        var kept = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!IsUnsafe(c))
                kept.Append(c);
        }
        return kept.ToString();
    }

    /// <summary>For a log line: unsafe characters as escapes, so one line stays one line.</summary>
    public static string Escape(string text)
    {
        if (IsClean(text))
            return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': escaped.Append("\\n"); break;
                case '\r': escaped.Append("\\r"); break;
                case '\t': escaped.Append("\\t"); break;
                default:
                    if (IsUnsafe(c))
                        escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        escaped.Append(c);
                    break;
            }
        }
        return escaped.ToString();
    }
}
