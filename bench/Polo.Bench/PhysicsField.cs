using System.Numerics;
using Polo.Engine;
using Polo.Engine.Physics;

namespace Polo.Bench;

/// <summary>
/// A match field for timing the physics: ground, thick walls, two goal triggers, a ball and twelve
/// kinematic riders, each with a mallet-head trigger on a swinging arm, galloping in circles.
/// </summary>
public sealed class PhysicsField : IDisposable
{
    public const int RiderCount = 12;

    // The inside of the walls, and how high they stand.
    private const float FieldHalfLength = 60f;
    private const float FieldHalfWidth = 40f;
    private const float WallTop = 5f;
    private const float BallRadius = 0.25f;

    private readonly List<(Transform Rider, Transform Arm, float Radius, float Rate)> riders = [];
    private readonly Rigidbody ball;
    private int step;

    public PhysicsField()
    {
        // Must be set before Build runs, since Build and Static create their objects on this
        // device.
        Device = new Device(new DeviceOptions { Name = "bench" });
        ball = Device.Build(Build);
    }

    public Device Device { get; }

    private Rigidbody Build()
    {
        Static("Ground", new Vector3(0, -1, 0), new Vector3(120, 2, 80), trigger: false);
        Static("WallN", new Vector3(0, 2, 42), new Vector3(124, 6, 4), trigger: false);
        Static("WallS", new Vector3(0, 2, -42), new Vector3(124, 6, 4), trigger: false);
        Static("WallE", new Vector3(62, 2, 0), new Vector3(4, 6, 80), trigger: false);
        Static("WallW", new Vector3(-62, 2, 0), new Vector3(4, 6, 80), trigger: false);
        Static("GoalOne", new Vector3(-58, 1.5f, 0), new Vector3(2, 3, 8), trigger: true);
        Static("GoalTwo", new Vector3(58, 1.5f, 0), new Vector3(2, 3, 8), trigger: true);

        var ballObject = new GameObject(Device, "Ball") { tag = "Ball" };
        ballObject.transform.position = new Vector3(0, 0.5f, 0);
        var body = ballObject.AddComponent<Rigidbody>();
        body.mass = 0.5f;
        var sphere = ballObject.AddComponent<SphereCollider>();
        sphere.radius = BallRadius;
        sphere.bounciness = 0.5f;

        for (var i = 0; i < RiderCount; i++)
        {
            var rider = new GameObject(Device, "Rider" + i) { tag = "Player" };
            var radius = 6f + 3f * i;
            rider.transform.position = new Vector3(radius, 1.2f, 0);
            rider.AddComponent<Rigidbody>().isKinematic = true;
            var horse = rider.AddComponent<CapsuleCollider>();
            horse.radius = 0.6f;
            horse.height = 2.4f;
            horse.direction = 2;
            var arm = new GameObject(Device, "Arm");
            arm.transform.SetParent(rider.transform, worldPositionStays: false);
            arm.transform.localPosition = new Vector3(0.6f, 0.8f, 0);
            var head = new GameObject(Device, "MalletHead");
            head.transform.SetParent(arm.transform, worldPositionStays: false);
            head.transform.localPosition = new Vector3(0, -1.8f, 0);
            var trigger = head.AddComponent<SphereCollider>();
            trigger.radius = 0.2f;
            trigger.isTrigger = true;
            riders.Add((rider.transform, arm.transform, radius, (i % 2 == 0 ? 1f : -1f) * 12f / radius));
        }
        return body;
    }

    private void Static(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var go = new GameObject(Device, name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
    }

    /// <summary>Moves the riders as root motion would, then runs one frame of exactly one physics step.</summary>
    public void Step()
    {
        // The time comes from the counter, not a clock, so the riders' path is the same in each
        // run. The first call uses t = 0.
        var t = step++ * FrameTime.FixedStep;
        foreach (var (rider, arm, radius, rate) in riders)
        {
            var angle = t * rate;
            rider.SetPositionAndRotation(
                new Vector3(radius * MathF.Cos(angle), 1.2f, radius * MathF.Sin(angle)),
                Quat.Euler(0, -angle * Mathf.Rad2Deg, 0));
            arm.localRotation = Quat.Euler(60f * MathF.Sin(t * 4f), 0, 0);
        }
        // The counter is already raised here, so the first push comes in the 150th call. Sine and
        // cosine turn its direction while the horizontal strength stays at 400.
        if (step % 150 == 0) ball.AddForce(new Vector3(MathF.Sin(step), 0.2f, MathF.Cos(step)) * 400f);
        Device.Step(FrameTime.FixedStep);
    }

    /// <summary>Where the ball is when it is no longer on the field (fallen through, thrown over a wall, not a number); null while in play.</summary>
    public string? BallOutOfPlay()
    {
        var p = ball.transform.position;
        var inside = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && MathF.Abs(p.X) < FieldHalfLength && MathF.Abs(p.Z) < FieldHalfWidth && p.Y > -BallRadius && p.Y < WallTop;
        return inside ? null : $"at ({p.X:F1}, {p.Y:F1}, {p.Z:F1})";
    }

    public void Dispose() => Device.Dispose();
}
