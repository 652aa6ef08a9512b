/*
 * Reads and writes a body and its collider after their device is disposed, which must neither
 * throw nor lose the last velocity.
 */
using System.Numerics;

namespace Polo.Engine.Tests.Physics;

public class DisposeTests
{
    [Fact]
    public void Bodies_outlive_their_disposed_device_with_their_last_velocity()
    {
        var device = PhysicsScene.NewDevice();
        var (ball, body) = PhysicsScene.Ball(device, Vector3.Zero);
        body.velocity = new Vector3(1, 2, 3);
        // Nothing slows or pulls this ball, so the velocity stays exactly (1, 2, 3).
        device.Steps(2);

        device.Dispose();

        Assert.Equal(new Vector3(1, 2, 3), body.velocity);
        body.velocity = Vector3.Zero;   // touches nothing freed
        ball.GetComponent<Polo.Engine.Physics.SphereCollider>()!.radius = 2f;
        Assert.Equal(Vector3.Zero, body.velocity);
    }
}
