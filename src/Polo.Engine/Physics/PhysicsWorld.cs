using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Polo.Engine.Physics.JitterMath;

namespace Polo.Engine.Physics;

/// <summary>
/// One device's physics world, stepped at the fixed step by the frame loop. Single-threaded and
/// solved in a repeatable order, so the same inputs give the same motion on every run.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly ContactTracker tracker = new();
    private readonly List<ColliderHost> hosts = [];
    private readonly List<Rigidbody> rigidbodies = [];
    private readonly List<Collider> pending = [];
    private readonly List<ContactTracker.Contact> began = [];
    private readonly List<ContactTracker.Contact> ended = [];
    private int nextColliderId;
    private bool disposed;
    private int frameOfLastStep = -1;
    private int stepInFrame;

    internal PhysicsWorld(Device device)
    {
        Device = device;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // A ball resting inside a trigger must keep being tested, or it would report a false exit.
            AllowDeactivation = false,
        };
        world.NarrowPhaseFilter = tracker;
        // A field holds a few dozen bodies: the tree needs no ongoing rebalancing.
        world.DynamicTree.EnableAutomaticOptimization = false;
    }

    internal Device Device { get; }

    public Vector3 gravity
    {
        get => V(world.Gravity);
        set => world.Gravity = J(value);
    }

    /// <summary>Advances the world by one fixed step and delivers contact begins and ends.</summary>
    internal void Step(float dt)
    {
        if (disposed) return;
        AttachPending();
        var frame = Device.Time.FrameCount;
        stepInFrame = frame == frameOfLastStep ? stepInFrame + 1 : 0;
        frameOfLastStep = frame;
        var span = MathF.Max(dt, Device.Time.DeltaTime - stepInFrame * dt);
        foreach (var h in hosts) h.BeforeStep(span);
        foreach (var rb in rigidbodies) rb.BeforeStep(dt);
        tracker.BeginStep();
        world.Step(dt, multiThread: false);
        foreach (var h in hosts) h.AfterStep();
        DeliverContacts();
    }

    /// <summary>
    /// Places each interpolated dynamic body between the poses of its last two steps, by the
    /// fraction of a step the frame has run past the last one (so it moves in every frame, not
    /// only in frames that stepped).
    /// </summary>
    internal void Interpolate(float fraction)
    {
        if (disposed) return;
        foreach (var h in hosts)
        {
            if (h.Owner is { interpolate: true }) h.Interpolate(fraction);
        }
    }

    // ---- colliders ----

    internal void ColliderEnabled(Collider c)
    {
        if (disposed) return;
        if (c.Host is null && !pending.Contains(c)) pending.Add(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        pending.Remove(c);
        Detach(c, endContacts: true);
    }

    /// <summary>Shape or material changed: rebuild it before the next step, keeping its contacts.</summary>
    internal void ColliderChanged(Collider c)
    {
        Detach(c, endContacts: false);
        if (c.isActiveAndEnabled) ColliderEnabled(c);
    }

    private void AttachPending()
    {
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var c in batch)
        {
            if (c.isActiveAndEnabled && c.Host is null) Attach(c);
        }
    }

    private void Attach(Collider c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
        var rb = c.GetComponentInParent<Rigidbody>();
        if (rb is { Host: null }) rb = null;
        var t = c.transform;
        ColliderHost host;
        Vector3 offset;
        Quaternion turn;
        if (rb is not null && (rb.gameObject == c.gameObject || !rb.isKinematic))
        {
            // Part of the body itself: the shape keeps its place relative to the body.
            host = rb.Host!;
            var inverse = Quaternion.Inverse(rb.transform.rotation);
            offset = Vector3.Transform(t.TransformPoint(c.center) - rb.transform.position, inverse);
            turn = inverse * t.rotation;
        }
        else
        {
            // A static collider, or a part that moves on its own under a kinematic body (a mallet
            // head on a swinging arm): its own body that follows the transform.
            var mode = rb is null ? HostMode.Static : HostMode.Kinematic;
            host = new ColliderHost(world.CreateRigidBody(), t, rb, mode);
            host.SetMode(mode);
            hosts.Add(host);
            offset = c.center * t.lossyScale;
            turn = Quaternion.Identity;
        }
        turn *= c.ShapeRotation;
        var shape = c.CreateShape(t.lossyScale);
        if (offset.LengthSquared() > 1e-12f || !turn.IsIdentity)
            shape = new TransformedShape(shape, J(offset), JMatrix.CreateFromQuaternion(J(Quaternion.Normalize(turn))));
        host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        host.Shapes.Add((c, shape));
        tracker.Register(shape, c);
        c.Host = host;
        if (host.Owner?.Host == host) host.Owner.ApplyMass();
        host.RefreshMaterial();
    }

    private void Detach(Collider c, bool endContacts)
    {
        if (c.Host is not { } host) return;
        c.Host = null;
        var i = host.Shapes.FindIndex(s => s.Collider == c);
        if (i >= 0)
        {
            var shape = host.Shapes[i].Shape;
            host.Shapes.RemoveAt(i);
            tracker.Unregister(shape);
            host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (endContacts) tracker.Forget(c);
        if (host.Owner?.Host == host)
        {
            host.Owner.ApplyMass();
            host.RefreshMaterial();
        }
        else
        {
            hosts.Remove(host);
            world.Remove(host.Body);
        }
    }

    /// <summary>Colliders under an object find their body again before the next step.</summary>
    private void Reattach(GameObject root, bool endContacts)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.Host is null) continue;
            Detach(c, endContacts);
            ColliderEnabled(c);
        }
    }

    // ---- bodies ----

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        if (disposed || rb.Host is not null) return;
        var mode = rb.isKinematic ? HostMode.Kinematic : HostMode.Dynamic;
        var host = new ColliderHost(world.CreateRigidBody(), rb.transform, rb, mode);
        host.SetMode(mode);
        host.Body.AffectedByGravity = rb.useGravity;
        rb.Host = host;
        rb.ApplyMass();
        if (mode == HostMode.Dynamic) rb.ApplyVelocities(host);
        hosts.Add(host);
        rigidbodies.Add(rb);
        Reattach(rb.gameObject, endContacts: false);
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        if (rb.Host is not { } host) return;
        rb.RememberVelocities(host);
        foreach (var h in hosts.ToArray())
        {
            if (h.Owner != rb) continue;
            foreach (var (c, _) in h.Shapes.ToArray())
            {
                Detach(c, endContacts: true);
                if (c.isActiveAndEnabled) ColliderEnabled(c);
            }
        }
        rb.Host = null;
        hosts.Remove(host);
        rigidbodies.Remove(rb);
        world.Remove(host.Body);
    }

    internal void RigidbodyModeChanged(Rigidbody rb)
    {
        if (rb.Host is not { } host) return;
        host.SetMode(rb.isKinematic ? HostMode.Kinematic : HostMode.Dynamic);
        host.Body.Velocity = default;
        host.Body.AngularVelocity = default;
        host.Body.AffectedByGravity = rb.useGravity;
        rb.ApplyMass();
        // Child colliders join the body when it is dynamic and move on their own when it is kinematic.
        Reattach(rb.gameObject, endContacts: false);
    }

    /// <summary>Frees the library's unmanaged buffers; bodies and colliders keep their last values.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var h in hosts)
        {
            if (h.Owner?.Host == h)
            {
                h.Owner.RememberVelocities(h);
                h.Owner.Host = null;
            }
            foreach (var (c, _) in h.Shapes) c.Host = null;
        }
        hosts.Clear();
        rigidbodies.Clear();
        pending.Clear();
        world.Dispose();
    }

    // ---- contacts ----

    private void DeliverContacts()
    {
        began.Clear();
        ended.Clear();
        tracker.Changes(began, ended);
        if (began.Count == 0 && ended.Count == 0) return;
        var enters = began.ToArray();
        var exits = ended.ToArray();
        foreach (var c in exits)
        {
            Send(c.A, c.B, c.Trigger, enter: false);
            Send(c.B, c.A, c.Trigger, enter: false);
        }
        foreach (var c in enters)
        {
            // A script may have switched a collider off over an earlier contact of this step
            // (the ball scoring): it touches nothing more.
            if (c.A.Host is null || c.B.Host is null)
            {
                tracker.Withdraw(c);
                continue;
            }
            Send(c.A, c.B, c.Trigger, enter: true);
            Send(c.B, c.A, c.Trigger, enter: true);
        }
    }

    /// <summary>Tells the scripts on the collider's object, and on its body's object if that is another one.</summary>
    private void Send(Collider self, Collider other, bool trigger, bool enter)
    {
        if (self.IsDestroyed || self.gameObject.IsDestroyed) return;
        SendTo(self.gameObject, other, trigger, enter);
        if (self.attachedRigidbody is { } rb && rb.gameObject != self.gameObject) SendTo(rb.gameObject, other, trigger, enter);
    }

    private void SendTo(GameObject go, Collider other, bool trigger, bool enter)
    {
        var collision = trigger ? null : new Collision(other);
        foreach (var mb in go.GetComponents<MonoBehaviour>())
        {
            if (!mb.IsLive) continue;
            if (trigger)
            {
                if (enter) Device.Guard(mb, () => mb.OnTriggerEnter(other));
                else Device.Guard(mb, () => mb.OnTriggerExit(other));
            }
            else
            {
                if (enter) Device.Guard(mb, () => mb.OnCollisionEnter(collision!));
                else Device.Guard(mb, () => mb.OnCollisionExit(collision!));
            }
        }
    }
}
