using System.Text;
using System.Text.Json;
using Polo.Net.Protocol;

namespace Polo.Net;

/// <summary>
/// What the server knows of the game it serves, without knowing the game: its operations by wire id
/// (argument kinds, host only or not), the scenes a host may load for everybody, and the templates
/// whose objects any member may take over (the ball, before a throw). Everything else is relayed as
/// it comes, stamped with its sender. An id it does not list is refused. The game builds its own;
/// a dedicated server reads the same from a file (<see cref="Parse"/>, <see cref="ToJson"/>).
/// </summary>
public sealed class ProtocolPolicy
{
    private readonly OperationRule[] operations;
    private readonly HashSet<int>? scenes;
    private readonly HashSet<string>? transferable;

    /// <param name="operations">The game's operations in wire order: an operation travels as its index.</param>
    /// <param name="scenes">Null: any scene index.</param>
    /// <param name="transferable">Templates whose objects may change owner on request; null: any.</param>
    public ProtocolPolicy(IEnumerable<OperationRule> operations, IEnumerable<int>? scenes, IEnumerable<string>? transferable)
    {
        this.operations = operations.ToArray();
        if (this.operations.Length > byte.MaxValue + 1)
            throw new ArgumentException("at most 256 operations", nameof(operations));
        this.scenes = scenes?.ToHashSet();
        this.transferable = transferable?.ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Knows nothing, so relays no call and loads no scene: what a server given no protocol does.</summary>
    public static ProtocolPolicy Closed { get; } = new([], [], []);

    public IReadOnlyList<OperationRule> Operations => operations;
    public IReadOnlyCollection<int>? Scenes => scenes;
    public IReadOnlyCollection<string>? Transferable => transferable;

    public bool TryGetRule(byte op, out OperationRule rule)
    {
        rule = op < operations.Length ? operations[op] : null!;
        return op < operations.Length;
    }

    public bool IsKnownScene(int index) => scenes is null || scenes.Contains(index);

    public bool IsTransferable(string template) => transferable is null || transferable.Contains(template);

    public override bool Equals(object? obj) => obj is ProtocolPolicy other && operations.SequenceEqual(other.operations)
        && SameSet(scenes, other.scenes) && SameSet(transferable, other.transferable);

    public override int GetHashCode() => HashCode.Combine(operations.Length, scenes?.Count ?? -1, transferable?.Count ?? -1);

    private static bool SameSet<T>(HashSet<T>? a, HashSet<T>? b) => a is null ? b is null : b is not null && a.SetEquals(b);

    /// <summary>
    /// The wire version and a short hash of the policy, sets sorted: servers of one cluster that
    /// differ here do not understand each other's players, so none is sent from one to the other.
    /// </summary>
    public string Fingerprint
    {
        get
        {
            var text = new StringBuilder();
            foreach (var op in operations)
                {
                text.Append(op.Name).Append('(').AppendJoin(',', op.Args?.Select(KindName) ?? ["*"]).Append(op.HostOnly ? ")h" : ")");
                if (op.Rate is { } rate)
                    text.Append('r').Append(rate.Burst).Append('/').Append(rate.EveryMs);
                text.Append(';');
            }
            text.Append("|scenes:").AppendJoin(',', scenes?.Order().Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray() ?? ["*"]);
            text.Append("|transferable:").AppendJoin(',', transferable?.Order(StringComparer.Ordinal).ToArray() ?? ["*"]);
            var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
            return $"{MessageCodec.ProtocolVersion}.{Convert.ToHexString(hash, 0, 6).ToLowerInvariant()}";
        }
    }

    /// <summary>The policy as the protocol file holds it: operations in wire order.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("operations");
            foreach (var op in operations)
            {
                w.WriteStartObject();
                w.WriteString("name", op.Name);
                if (op.Args is not null)
                {
                    w.WriteStartArray("args");
                    foreach (var kind in op.Args)
                        w.WriteStringValue(KindName(kind));
                    w.WriteEndArray();
                }
                w.WriteBoolean("hostOnly", op.HostOnly);
                if (op.Rate is { } rate)
                {
                    w.WriteStartObject("rate");
                    w.WriteNumber("burst", rate.Burst);
                    w.WriteNumber("everyMs", rate.EveryMs);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (scenes is not null)
            {
                w.WriteStartArray("scenes");
                foreach (int scene in scenes.Order())
                    w.WriteNumberValue(scene);
                w.WriteEndArray();
            }
            if (transferable is not null)
            {
                w.WriteStartArray("transferable");
                foreach (string template in transferable.Order(StringComparer.Ordinal))
                    w.WriteStringValue(template);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The game's table with room to grow: a few kilobytes today.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads a protocol file from disk; a clear <see cref="FormatException"/> for a file it cannot read or use.</summary>
    public static ProtocolPolicy Load(string path) =>
        BoundedFile.ReadText(path, MaxFileBytes, out var problem) is { } json
            ? Parse(json)
            : throw new FormatException(problem ?? "there is no such file");

    /// <summary>Reads a protocol file's text; a clear <see cref="FormatException"/> for anything it cannot use.</summary>
    public static ProtocolPolicy Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var operations = root.GetProperty("operations").EnumerateArray().Select(ReadOperation).ToList();
            int[]? scenes = root.TryGetProperty("scenes", out var s) ? s.EnumerateArray().Select(e => e.GetInt32()).ToArray() : null;
            string[]? transferable = root.TryGetProperty("transferable", out var t) ? t.EnumerateArray().Select(e => e.GetString() ?? "").ToArray() : null;
            return new ProtocolPolicy(operations, scenes, transferable);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw new FormatException($"not a protocol file: {e.Message}", e);
        }
    }

    private static OperationRule ReadOperation(JsonElement e)
    {
        var args = e.TryGetProperty("args", out var a) ? a.EnumerateArray().Select(k => KindOf(k.GetString())).ToArray() : null;
        bool hostOnly = e.TryGetProperty("hostOnly", out var h) && h.GetBoolean();
        string name = e.GetProperty("name").GetString() ?? "";
        CallRate? rate = null;
        if (e.TryGetProperty("rate", out var r))
        {
            if (!r.TryGetProperty("burst", out var burst) || !r.TryGetProperty("everyMs", out var every))
                throw new FormatException($"the rate of '{name}' needs both burst and everyMs");
            rate = new CallRate(burst.GetInt32(), every.GetInt32());
        }
        return new OperationRule(name, args, hostOnly, rate);
    }

    private static string KindName(NetValueKind kind) => kind.ToString().ToLowerInvariant();

    private static NetValueKind KindOf(string? name) =>
        Enum.TryParse<NetValueKind>(name, ignoreCase: true, out var kind) && Enum.IsDefined(kind)
            ? kind
            : throw new ArgumentException($"unknown argument kind '{name}'");
}
