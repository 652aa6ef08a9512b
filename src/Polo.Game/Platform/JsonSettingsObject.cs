/*
 * Wraps one JSON object and answers typed questions about its members, giving a fallback where a
 * value is missing or wrong. Every lookup goes through TryGet, which records the name so that
 * ReportUnknown can later list the rest. Child and List make wrappers for nested objects; these
 * share the problem list but keep their own record of names, so ReportUnknown has to be called on
 * each one.
 */
using System.Globalization;
using System.Text.Json;

namespace Polo.Game.Platform;

/// <summary>
/// Reads one object of a settings file: each value is checked and, when wrong, reported and
/// replaced by its default; names the reader never asked for are reported too, so a typo shows.
/// </summary>
internal sealed class JsonSettingsObject
{
    private readonly JsonElement element;
    private readonly string path;
    private readonly List<string> problems;
    /// <summary>
    /// Ordinal, to match the case-sensitive property lookup: "fillrate" does not count as
    /// "fillRate" and is reported as unknown.
    /// </summary>
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    /// <summary>
    /// The element must be a JSON object, or TryGetProperty throws; Child and List check this
    /// before they construct one.
    /// </summary>
    public JsonSettingsObject(JsonElement element, string path, List<string> problems)
    {
        this.element = element;
        this.path = path;
        this.problems = problems;
    }

    public double Number(string name, double fallback, double min, double max)
    {
        if (!TryGet(name, out var v)) return fallback;
        // Both bounds are allowed, so 1 passes for a range of 0 to 1 and 1.5 does not. A number in
        // quotes is refused too.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= min && d <= max) return d;
        Problem(name, $"must be a number from {Text(min)} to {Text(max)}");
        return fallback;
    }

    public bool Flag(string name, bool fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(name, "must be true or false");
        return fallback;
    }

    public string Word(string name, string fallback, Func<string, bool> valid, string rule)
    {
        if (!TryGet(name, out var v)) return fallback;
        // The check runs only on JSON strings, so valid never sees null.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && valid(s)) return s;
        Problem(name, rule);
        return fallback;
    }

    public JsonSettingsObject? Child(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Object) return new JsonSettingsObject(v, Join(name), problems);
        Problem(name, "must be an object");
        return null;
    }

    public IReadOnlyList<JsonSettingsObject>? List(string name, int maxCount)
    {
        if (!TryGet(name, out var v)) return null;
        // One bad entry rejects the whole list, and so does an empty one; the caller then sees
        // null, as for a missing list.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is 0 || v.GetArrayLength() > maxCount || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Object))
        {
            Problem(name, $"must be a list of 1 to {maxCount} objects");
            return null;
        }
        // The index goes into the path, giving names such as "placementAds.placements[0].seconds".
        return [.. v.EnumerateArray().Select((e, i) => new JsonSettingsObject(e, $"{Join(name)}[{i}]", problems))];
    }

    public bool Has(string name) => TryGet(name, out _);

    /// <summary>Reports every name that no reader asked for; call after reading the object.</summary>
    public void ReportUnknown()
    {
        foreach (var p in element.EnumerateObject())
        {
            if (!asked.Contains(p.Name)) problems.Add($"\"{Join(p.Name)}\" is not a setting; it is ignored.");
        }
    }

    /// <summary>
    /// The rule completes a sentence that starts with the name: "unitAds.fillRate" must be a number
    /// from 0 to 1; the default is used.
    /// </summary>
    public void Problem(string name, string rule) => problems.Add($"\"{Join(name)}\" {rule}; the default is used.");

    private bool TryGet(string name, out JsonElement value)
    {
        // Recorded before the lookup, so a name whose value is null or wrong is still known and
        // not reported as unknown.
        asked.Add(name);
        return element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private string Join(string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>
    /// Invariant, so a limit reads 0.05 as in JSON, even where the system writes a decimal comma.
    /// </summary>
    private static string Text(double d) => d.ToString(CultureInfo.InvariantCulture);
}
