using System.Text.Encodings.Web;
using System.Text.Json;

namespace Polo.Game.Profile;

/// <summary>Compact JSON for the stored records: members in field order, no whitespace.</summary>
internal static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        PropertyNamingPolicy = null,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The empty text gives no record; malformed text gives no record and an error line.</summary>
    public static T? Read<T>(string? json, Polo.Engine.Log? log) where T : class
    {
        var record = TryRead<T>(json, out var problem);
        if (problem is not null) log?.Error($"Cannot read a stored {typeof(T).Name}: {problem}");
        return record;
    }

    /// <summary>As <see cref="Read{T}"/>, handing the reason for a malformed text to the caller instead of the log.</summary>
    public static T? TryRead<T>(string? json, out string? problem) where T : class
    {
        problem = null;
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
