/*
 * Checks that a moving, spinning ball can be put at a new pose and stopped there, whether the pose
 * is written through the body or through the transform.
 */
using System.Numerics;

namespace Polo.Engine.Tests.Physics;

public class TeleportTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_the_pose_with_zeroed_velocities_stops_the_ball_there(bool throughBody)
    {
        using var device = PhysicsScene.NewDevice();
        // The ball has no gravity, so once its velocities are zero nothing should move it and the
        // final pose can be compared exactly.
        var (ball, body) = PhysicsScene.Ball(device, Vector3.Zero);
        body.velocity = new Vector3(3, 1, -2);
        body.angularVelocity = new Vector3(0, 4, 0);
        device.Steps(25);
        // Proves that the ball really moved and turned first; without that the rotation check at
        // the end would show nothing.
        Assert.NotEqual(Vector3.Zero, ball.transform.position);
        Assert.NotEqual(Quaternion.Identity, ball.transform.rotation);

        var start = new Vector3(1, 2, 3);
        if (throughBody)
        {
            body.position = start;
            body.rotation = Quaternion.Identity;
        }
        else
        {
            ball.transform.position = start;
            ball.transform.rotation = Quaternion.Identity;
        }
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        device.Steps(25);

        Assert.Equal(start, ball.transform.position);
        Assert.Equal(Quaternion.Identity, ball.transform.rotation);
        Assert.Equal(Vector3.Zero, body.velocity);
    }
}
