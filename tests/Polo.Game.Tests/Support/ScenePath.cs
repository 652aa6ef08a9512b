using Polo.Engine;

namespace Polo.Game.Tests.Support;

/// <summary>An object's place in its scene, for failure messages.</summary>
public static class ScenePath
{
    public static string Of(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
