namespace Polo.Engine;

/// <summary>
/// Drives Awake, OnEnable, Start, OnDisable and OnDestroy of one device's components.
/// While a template or scene is being built, Awake and OnEnable wait until the whole
/// hierarchy exists, so a script can find its siblings in Awake.
/// </summary>
internal sealed class Lifecycle(Device device)
{
    private readonly List<Component> deferred = [];
    private readonly List<MonoBehaviour> pendingStart = [];
    private int deferDepth;

    public List<MonoBehaviour> Behaviours { get; } = [];

    public void BeginDefer() => deferDepth++;

    public void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Components added while flushing join the same list and are handled in order.
        for (var i = 0; i < deferred.Count; i++)
        {
            var c = deferred[i];
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) Wake(c);
        }
        deferred.Clear();
    }

    public void Added(Component c)
    {
        if (deferDepth > 0) deferred.Add(c);
        else if (c.gameObject.activeInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c is MonoBehaviour mb) AddInOrder(mb);
            device.Guard(c, c.HandleAwake);
        }
        if (c.IsDestroyed) return;
        if (c is Behaviour b) SendEnable(b);
        else device.Guard(c, c.HandleEnable);
    }

    private readonly Dictionary<Type, int> orders = [];

    /// <summary>The frame-step order of a script class (0 unless it says otherwise).</summary>
    private int OrderOf(Type type)
    {
        if (!orders.TryGetValue(type, out var order))
        {
            order = type.GetCustomAttributes(typeof(DefaultExecutionOrderAttribute), inherit: true) is [DefaultExecutionOrderAttribute a, ..] ? a.order : 0;
            orders[type] = order;
        }
        return order;
    }

    // Kept sorted by order, and by waking within one order, so the frame steps walk it as it is.
    private void AddInOrder(MonoBehaviour mb)
    {
        var order = OrderOf(mb.GetType());
        var at = Behaviours.Count;
        while (at > 0 && OrderOf(Behaviours[at - 1].GetType()) > order) at--;
        Behaviours.Insert(at, mb);
    }

    private void SendEnable(Behaviour b)
    {
        if (b.EnableSent || !b.IsLive) return;
        b.EnableSent = true;
        device.Guard(b, b.HandleEnable);
        if (b is MonoBehaviour { Started: false } mb && !pendingStart.Contains(mb)) pendingStart.Add(mb);
    }

    private void SendDisable(Behaviour b)
    {
        if (!b.EnableSent) return;
        b.EnableSent = false;
        device.Guard(b, b.HandleDisable);
    }

    public void RefreshEnabled(Behaviour b)
    {
        if (b.IsLive) SendEnable(b);
        else SendDisable(b);
    }

    /// <summary>After an object's active-in-hierarchy changed: wake or disable its subtree.</summary>
    public void RefreshActive(GameObject go)
    {
        if (deferDepth > 0 && go.activeInHierarchy)
        {
            // Still being built; EndDefer wakes whatever ends up active.
            return;
        }
        var active = go.activeInHierarchy;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed || c is Transform) continue;
            if (active) Wake(c);
            else if (c.Awoken)
            {
                if (c is Behaviour b) SendDisable(b);
                else device.Guard(c, c.HandleDisable);
                if (c is MonoBehaviour mb) device.Routines.StopAll(mb);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            if (child.gameObject.activeSelf) RefreshActive(child.gameObject);
        }
    }

    /// <summary>Runs Start for every live behaviour that has not started yet, in the order they became live.</summary>
    public void RunStarts()
    {
        for (var round = 0; round < 8 && pendingStart.Count > 0; round++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var mb in batch)
            {
                if (mb.Started || mb.IsDestroyed) continue;
                if (!mb.IsLive) { pendingStart.Add(mb); continue; }
                mb.Started = true;
                device.Guard(mb, mb.Start);
            }
            if (pendingStart.TrueForAll(m => !m.IsLive)) break;
        }
    }

    /// <summary>Destroys a component now: OnDisable, then OnDestroy, then it is gone.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken)
        {
            if (c is Behaviour b) SendDisable(b);
            else if (c.gameObject.activeInHierarchy) device.Guard(c, c.HandleDisable);
            device.Guard(c, c.HandleDestroy);
        }
        c.IsDestroyed = true;
        if (c is MonoBehaviour mb)
        {
            Behaviours.Remove(mb);
            pendingStart.Remove(mb);
            device.Routines.StopAll(mb);
            device.Scheduler.CancelAll(mb);
        }
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its subtree now (children first), then detaches it.</summary>
    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.transform.Children.ToArray()) DestroyObject(child.gameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Transform) DestroyComponent(c);
        }
        go.IsDestroyed = true;
        go.transform.IsDestroyed = true;
        if (go.transform.parent is { } p) p.DetachChild(go.transform);
        else device.RemoveRoot(go);
    }

    public void Quit()
    {
        foreach (var mb in Behaviours.ToArray())
        {
            if (!mb.IsDestroyed) device.Guard(mb, mb.HandleQuit);
        }
    }
}
