using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Polo.Engine.Physics;

/// <summary>
/// Watches the narrow phase: drops pairs that involve a trigger (so triggers push nothing) and
/// records every touching collider pair of the step, so begins and ends can be found by comparing
/// one step's pairs with the last step's.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    private readonly Dictionary<RigidBodyShape, Collider> owners = [];
    private Dictionary<ulong, Contact> current = [];
    private Dictionary<ulong, Contact> previous = [];
    private readonly List<Contact> order = [];
    private readonly List<Contact> forgotten = [];

    internal readonly record struct Contact(Collider A, Collider B, bool Trigger);

    public void Register(RigidBodyShape shape, Collider collider) => owners[shape] = collider;
    public void Unregister(RigidBodyShape shape) => owners.Remove(shape);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!owners.TryGetValue(shapeA, out var a) || !owners.TryGetValue(shapeB, out var b)) return true;
        var trigger = a.isTrigger || b.isTrigger;
        if (penetration >= 0f)
        {
            if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
            var key = ((ulong)(uint)a.PhysicsId << 32) | (uint)b.PhysicsId;
            if (current.TryAdd(key, new Contact(a, b, trigger))) order.Add(current[key]);
        }
        return !trigger;
    }

    /// <summary>Before a step: this step's pairs start empty.</summary>
    public void BeginStep()
    {
        (previous, current) = (current, previous);
        current.Clear();
        order.Clear();
    }

    /// <summary>After a step: the pairs that began (in the order met) and those that ended.</summary>
    public void Changes(List<Contact> began, List<Contact> ended)
    {
        ended.AddRange(forgotten);
        forgotten.Clear();
        foreach (var c in order)
        {
            if (!previous.ContainsKey(Key(c))) began.Add(c);
        }
        foreach (var (key, c) in previous)
        {
            if (!current.ContainsKey(key)) ended.Add(c);
        }
        ended.Sort(static (x, y) => Key(x).CompareTo(Key(y)));
    }

    /// <summary>A begin that was never delivered (its collider left during delivery) must not end either.</summary>
    public void Withdraw(Contact c) => forgotten.Remove(c);

    /// <summary>A collider left the world: its contacts end now (reported after the next step) and may begin anew.</summary>
    public void Forget(Collider c)
    {
        List<ulong>? gone = null;
        foreach (var (key, contact) in current)
        {
            if (contact.A != c && contact.B != c) continue;
            (gone ??= []).Add(key);
            forgotten.Add(contact);
        }
        if (gone is null) return;
        foreach (var key in gone) current.Remove(key);
    }

    private static ulong Key(Contact c) => ((ulong)(uint)c.A.PhysicsId << 32) | (uint)c.B.PhysicsId;
}
