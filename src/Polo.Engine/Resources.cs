namespace Polo.Engine;

/// <summary>A template (prefab): code that builds a fresh object hierarchy and returns its root.</summary>
public sealed class Template(string path, Func<Device, GameObject> build)
{
    public string Path { get; } = path;
    internal Func<Device, GameObject> Build { get; } = build;

    public override string ToString() => Path;
}

/// <summary>One device's templates, registered by the scene data under resource paths.</summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(string path, Func<Device, GameObject> build)
    {
        var t = new Template(path, build);
        templates[path] = t;
        return t;
    }

    public Template? Load(string path) => templates.GetValueOrDefault(path);

    public bool Contains(string path) => templates.ContainsKey(path);

    public IEnumerable<string> Paths => templates.Keys;
}

/// <summary>Templates of the running device.</summary>
public static class Resources
{
    public static Template? Load(string path) => Device.Current.Resources.Load(path);
}
