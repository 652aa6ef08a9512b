namespace Polo.Engine;

/// <summary>A template (prefab): code that builds a fresh object hierarchy and returns its root.</summary>
public sealed class Template(string path, Func<Device, GameObject> build)
{
    public string Path { get; } = path;
    internal Func<Device, GameObject> Build { get; } = build;

    public override string ToString() => Path;
}
