namespace Polo.Engine.Ui;

/// <summary>
/// A list of listeners that a widget calls (a click, a changed value). A listener that throws
/// is logged on the widget's device and the others still run: a broken handler must not stop the frame.
/// </summary>
public sealed class UiEvent(Component? owner = null)
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) UiEventGuard.Run(owner, () => l());
    }
}

/// <summary>A listener list whose calls carry a value.</summary>
public sealed class UiEvent<T>(Component? owner = null)
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) UiEventGuard.Run(owner, () => l(value));
    }
}

internal static class UiEventGuard
{
    public static void Run(Component? owner, Action action)
    {
        if (owner?.AttachedDevice is { } device) device.Guard(owner, action);
        else
        {
            try
            {
                action();
            }
            catch (Exception)
            {
                // No device to log to (an event of no widget, or of one not yet placed); dropping is the only safe choice.
            }
        }
    }
}
