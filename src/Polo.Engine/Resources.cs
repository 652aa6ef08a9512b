namespace Polo.Engine;

/// <summary>Templates of the running device.</summary>
public static class Resources
{
    public static Template? Load(string path) => Device.Current.Resources.Load(path);
}
