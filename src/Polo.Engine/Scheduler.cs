using System.Reflection;

namespace Polo.Engine;

/// <summary>Steps of scripts scheduled by method name, in scaled game time.</summary>
internal sealed class Scheduler(Device device)
{
    private sealed record Entry(MonoBehaviour Owner, string Name, Action Run, double Due, float Repeat, long Seq);

    private readonly List<Entry> entries = [];

    // Swings ask for the same steps many times a second; the search is done once per type and name.
    private readonly Dictionary<(Type, string), MethodInfo?> steps = [];
    private long nextSeq;

    public int Count => entries.Count;

    public void Schedule(MonoBehaviour owner, string methodName, float delay, float repeat)
    {
        var key = (owner.GetType(), methodName);
        if (!steps.TryGetValue(key, out var method))
        {
            method = key.Item1.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (method is not null && method.ReturnType != typeof(void)) method = null;
            steps[key] = method;
        }
        if (method is null)
        {
            device.Log.Error($"Invoke: {owner.GetType().Name} has no step named {methodName}.");
            return;
        }
        var run = method.CreateDelegate<Action>(owner);
        entries.Add(new Entry(owner, methodName, run, device.Time.Time + Math.Max(0f, delay), repeat, nextSeq++));
    }

    public void Cancel(MonoBehaviour owner, string name) => entries.RemoveAll(e => e.Owner == owner && e.Name == name);
    public void CancelAll(MonoBehaviour owner) => entries.RemoveAll(e => e.Owner == owner);
    public bool IsScheduled(MonoBehaviour owner, string name) => entries.Exists(e => e.Owner == owner && e.Name == name);

    /// <summary>Runs the steps that are due, earliest first; steps scheduled while running wait for the next frame.</summary>
    public void RunDue()
    {
        var now = device.Time.Time;
        var limit = nextSeq;
        while (true)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.Seq < limit && e.Due <= now && (next is null || e.Due < next.Due || (e.Due == next.Due && e.Seq < next.Seq))) next = e;
            }
            if (next is null) return;
            entries.Remove(next);
            if (next.Owner.IsDestroyed) continue;
            if (next.Repeat > 0f) entries.Add(next with { Due = next.Due + next.Repeat, Seq = nextSeq++ });
            device.Guard(next.Owner, next.Run);
        }
    }
}
