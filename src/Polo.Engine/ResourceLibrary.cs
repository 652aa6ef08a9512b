/*
 * Maps resource paths, compared case-sensitively, to templates.
 */
namespace Polo.Engine;

/// <summary>One device's templates, registered by the scene data under resource paths.</summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(string path, Func<Device, GameObject> build)
    {
        var t = new Template(path, build);
        // Registering a path again replaces its template for later loads.
        templates[path] = t;
        return t;
    }

    public Template? Load(string path) => templates.GetValueOrDefault(path);

    public bool Contains(string path) => templates.ContainsKey(path);

    /// <summary>
    /// A live view of the keys, so registering a new path while enumerating it throws.
    /// </summary>
    public IEnumerable<string> Paths => templates.Keys;
}
