namespace Polo.Net;

/// <summary>
/// The game's remote operations in a fixed order; an operation travels as its index. The server
/// only needs the count to refuse unknown ids, so the names stay with the game.
/// </summary>
public sealed class OperationCatalogue
{
    private readonly string[] names;
    private readonly Dictionary<string, byte> ids;

    public OperationCatalogue(IEnumerable<string> orderedNames)
    {
        names = orderedNames.ToArray();
        if (names.Length > byte.MaxValue)
            throw new ArgumentException("at most 255 operations", nameof(orderedNames));
        ids = new Dictionary<string, byte>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            if (!ids.TryAdd(names[i], (byte)i))
                throw new ArgumentException($"operation '{names[i]}' listed twice", nameof(orderedNames));
        }
    }

    public int Count => names.Length;

    public bool TryGetId(string name, out byte id) => ids.TryGetValue(name, out id);

    public byte IdOf(string name) =>
        ids.TryGetValue(name, out byte id) ? id : throw new KeyNotFoundException($"no operation '{name}'");

    public bool TryGetName(byte id, out string name)
    {
        name = id < names.Length ? names[id] : "";
        return id < names.Length;
    }
}
