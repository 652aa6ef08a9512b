using System.Globalization;
using System.Text;

namespace Polo.Net;

/// <summary>
/// Unicode's composed form (NFC), computed here: the runtime runs without a globalization library,
/// where <see cref="string.Normalize()"/> leaves text as it is. Two names a person reads alike
/// ("Café" typed as one letter or as e and an accent) are then one name to the server.
/// </summary>
public static class CanonicalForm
{
    // Below the first combining mark every character is already in composed form.
    private const int FirstMark = 0x300;

    private const int HangulBase = 0xAC00, LeadBase = 0x1100, VowelBase = 0x1161, TrailBase = 0x11A7;
    private const int VowelCount = 21, TrailCount = 28, HangulCount = 11172;
    private const int LeadCount = 19, PerLead = VowelCount * TrailCount;

    private static readonly Dictionary<int, int[]> Decompositions = new();
    private static readonly Dictionary<long, int> Compositions = new();
    private static readonly Dictionary<int, byte> Classes = new();

    static CanonicalForm()
    {
        foreach (var entry in CanonicalFormData.Decompositions.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            int mark = entry.IndexOfAny(['=', '!']);
            int code = Hex(entry[..mark]);
            var parts = entry[(mark + 1)..].Split(',').Select(Hex).ToArray();
            Decompositions[code] = parts;
            if (entry[mark] == '=')
                Compositions[Pair(parts[0], parts[1])] = code;
        }
        foreach (var entry in CanonicalFormData.CombiningClasses.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var (range, cls) = (entry[..entry.IndexOf(':')], byte.Parse(entry[(entry.IndexOf(':') + 1)..], CultureInfo.InvariantCulture));
            int dash = range.IndexOf('-');
            int first = Hex(dash < 0 ? range : range[..dash]), last = dash < 0 ? first : Hex(range[(dash + 1)..]);
            for (int c = first; c <= last; c++)
                Classes[c] = cls;
        }
    }

    private static int Hex(string text) => int.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static long Pair(int first, int second) => (long)first << 21 | (uint)second;

    private static int ClassOf(int code) => Classes.TryGetValue(code, out byte c) ? c : 0;

    public static string Compose(string text)
    {
        bool plain = true;
        foreach (char c in text)
            plain &= c < FirstMark;
        if (plain)
            return text;
        var codes = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes())
            Decompose(rune.Value, codes);
        Reorder(codes);
        ComposeInPlace(codes);
        var composed = new StringBuilder(text.Length);
        foreach (int code in codes)
            composed.Append(char.ConvertFromUtf32(code));
        return composed.ToString();
    }

    private static void Decompose(int code, List<int> into)
    {
        int s = code - HangulBase;
        if (s is >= 0 and < HangulCount)
        {
            into.Add(LeadBase + s / PerLead);
            into.Add(VowelBase + s % PerLead / TrailCount);
            if (s % TrailCount != 0)
                into.Add(TrailBase + s % TrailCount);
            return;
        }
        if (!Decompositions.TryGetValue(code, out var parts))
        {
            into.Add(code);
            return;
        }
        foreach (int part in parts)
            Decompose(part, into);
    }

    // Marks in a run between two starters go in order of their class, equal classes keeping their order.
    private static void Reorder(List<int> codes)
    {
        for (int i = 1; i < codes.Count; i++)
        {
            int cls = ClassOf(codes[i]);
            if (cls == 0)
                continue;
            for (int j = i; j > 0 && ClassOf(codes[j - 1]) > cls; j--)
                (codes[j - 1], codes[j]) = (codes[j], codes[j - 1]);
        }
    }

    private static void ComposeInPlace(List<int> codes)
    {
        int starter = -1, last = 0;
        var kept = 0;
        for (int i = 0; i < codes.Count; i++)
        {
            int code = codes[i], cls = ClassOf(code);
            bool blocked = starter < 0 || (kept - 1 != starter && last >= cls) || (kept - 1 != starter && last == 0);
            if (!blocked && TryCompose(codes[starter], code, out int composite))
            {
                codes[starter] = composite;
                continue;
            }
            if (cls == 0)
                starter = kept;
            last = cls;
            codes[kept++] = code;
        }
        codes.RemoveRange(kept, codes.Count - kept);
    }

    private static bool TryCompose(int first, int second, out int composite)
    {
        int l = first - LeadBase, v = second - VowelBase;
        if (l is >= 0 and < LeadCount && v is >= 0 and < VowelCount)
        {
            composite = HangulBase + (l * VowelCount + v) * TrailCount;
            return true;
        }
        int s = first - HangulBase, t = second - TrailBase;
        if (s is >= 0 and < HangulCount && s % TrailCount == 0 && t is > 0 and < TrailCount)
        {
            composite = first + t;
            return true;
        }
        return Compositions.TryGetValue(Pair(first, second), out composite);
    }
}
