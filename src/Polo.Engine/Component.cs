namespace Polo.Engine;

/// <summary>
/// Anything attached to a game object. Engine components (bodies, colliders, widgets) hook the
/// lifecycle through the internal Handle* steps; scripts use the public steps of MonoBehaviour.
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;
    public Device Device => gameObject.Device;

    /// <summary>The device, or null while the component is not attached to an object.</summary>
    internal Device? AttachedDevice => owner?.Device;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }

    /// <summary>True while the step functions of this component should run.</summary>
    public virtual bool IsLive => !IsDestroyed && owner is { activeInHierarchy: true, IsDestroyed: false };

    internal void Attach(GameObject go) => owner = go;

    /// <summary>The object it sits on; null until it is attached.</summary>
    internal GameObject? Owner => owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>A component this one cannot work without, on its own object; missing, it fails naming both.</summary>
    public T RequireComponent<T>() where T : class =>
        gameObject.GetComponent<T>() ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a {typeof(T).Name} on its object.");
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    internal virtual void HandleAwake() { }
    internal virtual void HandleEnable() { }
    internal virtual void HandleDisable() { }
    internal virtual void HandleDestroy() { }
    internal virtual void HandleQuit() { }

    public override string ToString() => $"{owner?.name ?? "?"} ({GetType().Name})";
}
