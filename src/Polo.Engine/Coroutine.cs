using System.Collections;

namespace Polo.Engine;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Coroutine(MonoBehaviour owner) => Owner = owner;

    internal MonoBehaviour Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    internal double WakeTime { get; set; }
    internal int WakeFrame { get; set; }
    public bool Done { get; internal set; }
}
