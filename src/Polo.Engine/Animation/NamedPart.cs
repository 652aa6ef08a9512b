using System.Numerics;

namespace Polo.Engine.Animation;

/// <summary>A child transform found by name, with the rest pose the template gave it.</summary>
public sealed class NamedPart(Transform transform)
{
    public Transform Transform { get; } = transform;
    public Vector3 RestPosition { get; } = transform.localPosition;
    public Quaternion RestRotation { get; } = transform.localRotation;

    /// <summary>Pitch around the part's own x axis on top of its rest pose.</summary>
    public void Pitch(float degrees) => Transform.localRotation = RestRotation * Quat.Euler(degrees, 0f, 0f);

    /// <summary>The first descendant with that name (depth first), or null when the template has none.</summary>
    public static NamedPart? Find(Transform root, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var t = Search(root, name);
        return t is null ? null : new NamedPart(t);
    }

    private static Transform? Search(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.IsDestroyed) continue;
            if (c.gameObject.name == name) return c;
            var found = Search(c, name);
            if (found is not null) return found;
        }
        return null;
    }
}
