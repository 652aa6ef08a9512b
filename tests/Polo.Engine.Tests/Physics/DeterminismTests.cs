/*
 * Plays one busy scene twice, each time in a fresh device, and demands exactly equal traces. Run
 * combines walls, a bouncing ball, a kinematic pusher and a shove, and records the ball after
 * every frame.
 */
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine.Tests.Physics;

public class DeterminismTests
{
    private static List<Vector3> Run()
    {
        using var device = PhysicsScene.NewDevice();
        PhysicsScene.Ground(device);
        PhysicsScene.Box(device, "WallE", new Vector3(8, 1, 0), new Vector3(1, 3, 20));
        PhysicsScene.Box(device, "WallN", new Vector3(0, 1, 8), new Vector3(20, 3, 1));
        var (ball, body) = PhysicsScene.Ball(device, new Vector3(0, 0.5f, 0), gravity: true);
        body.GetComponent<SphereCollider>()!.bounciness = 0.6f;
        var pusher = device.Build(() =>
        {
            var go = new GameObject(device, "Pusher");
            go.transform.position = new Vector3(-3, 0.5f, -3);
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<CapsuleCollider>().direction = 2;
            return go;
        });
        var trace = new List<Vector3>();
        for (var frame = 0; frame < 300; frame++)
        {
            // The force points along +x and +z, towards the two walls.
            if (frame == 30) body.AddForce(new Vector3(700, 200, 1100));
            // The pusher moves a fixed amount per frame, not by measured time, so both runs get
            // identical input.
            pusher.transform.position += new Vector3(0.05f, 0, 0.05f);
            pusher.transform.RotateYaw(1f);
            device.Step();
            // Each frame adds a position and then a velocity, so index 0 is the first position and
            // ^2 the last.
            trace.Add(ball.transform.position);
            trace.Add(body.velocity);
        }
        return trace;
    }

    [Fact]
    public void Two_worlds_given_the_same_inputs_end_in_the_same_state()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        Assert.NotEqual(first[0], first[^2]); // it did move
    }
}
