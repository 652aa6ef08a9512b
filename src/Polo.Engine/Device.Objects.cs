using System.Numerics;

namespace Polo.Engine;

/// <summary>The device's objects: roots, templates made real, destruction and look-ups.</summary>
public sealed partial class Device
{
    /// <summary>
    /// Moves on with every change to the shape of the scene: an object made, destroyed, moved in
    /// the tree or switched on or off, a component added or removed. Look-ups keyed on it stay
    /// valid for as long as it stands still.
    /// </summary>
    internal int StructureVersion { get; private set; }

    /// <summary>Moves on with the structure and with anything else that can move or hide a widget.</summary>
    internal int LayoutVersion { get; private set; }

    internal void StructureChanged()
    {
        StructureVersion++;
        LayoutVersion++;
        objectOfType.Clear();
    }

    internal void LayoutChanged() => LayoutVersion++;

    private readonly Dictionary<Type, object?> objectOfType = [];

    internal void AddRoot(GameObject go)
    {
        go.SceneGeneration = SceneGeneration;
        roots.Add(go);
        StructureChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        StructureChanged();
    }
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    public GameObject Instantiate(Template template) => Instantiate(template, null, null, null);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Instantiate(template, position, rotation, null);

    public GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        using var scope = Enter();
        Lifecycle.BeginDefer();
        try
        {
            var root = template.Build(this);
            if (parent is not null) root.transform.SetParent(parent, worldPositionStays: false);
            if (rotation is { } r) root.transform.rotation = r;
            if (position is { } p) root.transform.position = p;
            return root;
        }
        finally
        {
            Lifecycle.EndDefer();
        }
    }

    /// <summary>Builds objects with Awake and OnEnable held until the builder returns.</summary>
    public T Build<T>(Func<T> builder)
    {
        using var scope = Enter();
        Lifecycle.BeginDefer();
        try
        {
            return builder();
        }
        finally
        {
            Lifecycle.EndDefer();
        }
    }

    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.DestroyQueued) return;
        go.DestroyQueued = true;
        destroyQueue.Add(go);
        // Layout groups leave a row out as soon as it is on its way out.
        LayoutChanged();
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (c is Transform t) { Destroy(t.gameObject); return; }
        destroyQueue.Add(c);
    }

    public void DestroyImmediate(GameObject go)
    {
        using var scope = Enter();
        Lifecycle.DestroyObject(go);
    }

    public void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.Persistent = true;

    internal void DestroySceneObjects()
    {
        foreach (var go in roots.ToArray())
        {
            if (!go.Persistent) Lifecycle.DestroyObject(go);
        }
    }

    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var first = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in roots)
            {
                if (r.name != first || !r.activeInHierarchy) continue;
                var t = slash < 0 ? r.transform : r.transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        return FirstActive(go => go.name == nameOrPath);
    }

    public GameObject? FindWithTag(string tag) => FirstActive(go => go.tag == tag);

    /// <summary>
    /// The first live component of the type in scene order. Scripts ask this every frame, so the
    /// answer is kept until the scene's shape changes.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        if (objectOfType.TryGetValue(typeof(T), out var kept)) return (T?)kept;
        T? found = null;
        foreach (var r in roots)
        {
            found = FirstOfType<T>(r);
            if (found is not null) break;
        }
        objectOfType[typeof(T)] = found;
        return found;

        static TC? FirstOfType<TC>(GameObject go) where TC : class
        {
            if (!go.activeSelf || go.IsDestroyed) return null;
            if (go.GetComponent<TC>() is { } own) return own;
            foreach (var c in go.transform.Children)
            {
                if (FirstOfType<TC>(c.gameObject) is { } found) return found;
            }
            return null;
        }
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>());
        return [.. list];
    }

    private GameObject? FirstActive(Func<GameObject, bool> match)
    {
        foreach (var r in roots)
        {
            var found = Walk(r, match);
            if (found is not null) return found;
        }
        return null;

        static GameObject? Walk(GameObject go, Func<GameObject, bool> match)
        {
            if (!go.activeSelf || go.IsDestroyed) return null;
            if (match(go)) return go;
            foreach (var c in go.transform.Children)
            {
                var found = Walk(c.gameObject, match);
                if (found is not null) return found;
            }
            return null;
        }
    }
}
