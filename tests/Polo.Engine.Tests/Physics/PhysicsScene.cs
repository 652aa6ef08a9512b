/*
 * Builds the small scenes that the physics tests run: a ball, a box and a ground, each created
 * through device.Build and each carrying a ContactLog. A test makes a device, adds its objects,
 * advances it with Steps and then reads the recorded "kind:tag" strings through Log, Count or
 * Events. Events keeps the strings in the order in which the calls came.
 */
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine.Tests.Physics;

/// <summary>Counts the contact calls a script receives, with the tags of the other side.</summary>
public sealed class ContactLog : MonoBehaviour
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// The colon belongs to the prefix, so "TriggerEnter" matches "TriggerEnter:Ball", while a
    /// shortened "Trigger" matches nothing.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    public override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.tag);
    public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.tag);
    public override void OnCollisionEnter(Collision collision) => Events.Add("CollisionEnter:" + collision.tag);
    public override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.tag);
}

/// <summary>Small builders for physics scenes on a headless device.</summary>
internal static class PhysicsScene
{
    public static Device NewDevice() => new(new DeviceOptions { Name = "t" });

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(this Device device, int count)
    {
        for (var i = 0; i < count; i++) device.Step(FrameTime.FixedStep);
    }

    public static (GameObject Go, Rigidbody Body) Ball(Device device, Vector3 position, bool gravity = false, float mass = 1f) =>
        device.Build(() =>
        {
            var go = new GameObject(device, "Ball") { tag = "Ball" };
            go.transform.position = position;
            var body = go.AddComponent<Rigidbody>();
            body.mass = mass;
            body.useGravity = gravity;
            body.angularDrag = 0f;
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<ContactLog>();
            return (go, body);
        });

    public static BoxCollider Box(Device device, string name, Vector3 position, Vector3 size, bool trigger = false) =>
        device.Build(() =>
        {
            // The tag repeats the name because ContactLog records the other side's tag: a ball
            // entering a box named Goal logs "TriggerEnter:Goal".
            var go = new GameObject(device, name) { tag = name };
            go.transform.position = position;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
            go.AddComponent<ContactLog>();
            return box;
        });

    /// <summary>
    /// One unit thick and centred at y = -0.5, so the top face lies at y = 0 and resting heights
    /// can be read directly from a body's position.
    /// </summary>
    public static BoxCollider Ground(Device device) => Box(device, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static ContactLog Log(this Component c) => c.gameObject.GetComponent<ContactLog>()!;
}
