/*
 * Holds one tree node's components and answers active-state and component queries over the tree,
 * whose parent and child links live in the transforms. A new object registers itself as a root of
 * its device. Adding a component or flipping the active flag first reports StructureChanged to the
 * device, then leaves waking and disabling to its Lifecycle. Lifecycle also destroys objects and
 * sets IsDestroyed, after which SetActive does nothing and AddComponent throws.
 */
namespace Polo.Engine;

/// <summary>A node of the scene tree: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelfValue = true;

    public GameObject(Device device, string name)
    {
        Device = device;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // The transform bypasses AddComponent, and with it Lifecycle.Added, so it is marked awake
        // by hand.
        transform.Awoken = true;
        device.AddRoot(this);
    }

    public Device Device { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Kept when a scene is loaded (set through DontDestroyOnLoad).</summary>
    public bool Persistent { get; internal set; }

    /// <summary>Which scene load made this object (roots of a new scene get the new number).</summary>
    internal int SceneGeneration { get; set; }

    /// <summary>
    /// This is the live list, so copy it before running code that may add or destroy components, as
    /// Lifecycle does.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.activeSelfValue) return false;
            }
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || IsDestroyed) return;
        // Read before the flag flips. Under an inactive parent both readings are false, so no
        // component is woken or disabled until that parent becomes active.
        var before = activeInHierarchy;
        activeSelfValue = value;
        Device.StructureChanged();
        if (before != activeInHierarchy) Device.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"{name} is destroyed.");
        // Attach and list the component before Lifecycle.Added, which may run Awake at once, and
        // Awake may look up siblings.
        component.Attach(this);
        components.Add(component);
        Device.StructureChanged();
        Device.Lifecycle.Added(component);
        return component;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        Device.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            // A destroyed object's transform stays in the list, and this check hides it.
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree. Otherwise the search is depth-first: own
        // components, then each child's subtree in turn.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return [.. list];

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var c in go.transform.Children) Collect(c.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => name;
}
