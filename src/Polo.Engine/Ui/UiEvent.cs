namespace Polo.Engine.Ui;

/// <summary>
/// A list of listeners that a widget calls (a click, a changed value). A listener that throws
/// is logged on the running device and the others still run: a broken handler must not stop the frame.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) UiEventGuard.Run(() => l());
    }
}

/// <summary>A listener list whose calls carry a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) UiEventGuard.Run(() => l(value));
    }
}

internal static class UiEventGuard
{
    public static void Run(Action action)
    {
        if (Device.CurrentOrNull is { } device) device.Guard(null, action);
        else
        {
            try
            {
                action();
            }
            catch (Exception)
            {
                // No device to log to (a widget used outside any frame); dropping is the only safe choice.
            }
        }
    }
}
