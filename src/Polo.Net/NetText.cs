using System.Globalization;
using System.Text;

namespace Polo.Net;

/// <summary>
/// The one place names are cleaned for showing and logging. A nickname or room name never holds a
/// character that could break a log line or a list row, or hide what it says (control and format
/// characters, line and paragraph separators); names are compared in composed form; and anything
/// from outside is escaped and cut before it reaches a log.
/// </summary>
public static class NetText
{
    /// <summary>Characters of outside text a log line shows; the rest is cut.</summary>
    public const int ShownLength = 64;

    /// <summary>Control and format characters (bidirectional overrides, zero widths, byte-order marks) and the line and paragraph separators.</summary>
    public static bool IsUnsafe(Rune rune) => Rune.GetUnicodeCategory(rune)
        is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    public static bool IsClean(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsUnsafe(rune))
                return false;
        }
        return true;
    }

    /// <summary>Nothing a reader would see: empty, or spaces only.</summary>
    public static bool IsBlank(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsWhiteSpace(rune))
                return false;
        }
        return true;
    }

    /// <summary>A name as it is kept and compared: in composed form, so two spellings that read alike are one name.</summary>
    public static string Canonical(string name) => CanonicalForm.Compose(name);

    /// <summary>The text without its unsafe characters and in composed form, for a name the player typed.</summary>
    public static string Clean(string text)
    {
        if (IsClean(text))
            return Canonical(text);
        var kept = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!IsUnsafe(rune))
                kept.Append(rune.ToString());
        }
        return Canonical(kept.ToString());
    }

    /// <summary>For a log line: unsafe characters as escapes, so one line stays one line and shows what it holds.</summary>
    public static string Escape(string text)
    {
        if (IsClean(text))
            return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var rune in text.EnumerateRunes())
        {
            switch (rune.Value)
            {
                case '\n': escaped.Append("\\n"); break;
                case '\r': escaped.Append("\\r"); break;
                case '\t': escaped.Append("\\t"); break;
                default:
                    if (IsUnsafe(rune))
                        escaped.Append("\\u").Append(rune.Value.ToString(rune.IsBmp ? "x4" : "x6", CultureInfo.InvariantCulture));
                    else
                        escaped.Append(rune.ToString());
                    break;
            }
        }
        return escaped.ToString();
    }

    /// <summary>Outside text for a log line: escaped, and cut to <see cref="ShownLength"/> characters.</summary>
    public static string Shown(string? text)
    {
        text ??= "";
        if (text.Length <= ShownLength)
            return Escape(text);
        // Not through the middle of a pair.
        int cut = char.IsHighSurrogate(text[ShownLength - 1]) ? ShownLength - 1 : ShownLength;
        return Escape(text[..cut]) + $"... ({text.Length} characters)";
    }
}
