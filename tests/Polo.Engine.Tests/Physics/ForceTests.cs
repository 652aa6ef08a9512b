/*
 * Checks how pushes, gravity and drag change a ball's velocity over physics steps of 0.02 s. The
 * balls start without gravity, so each test sees only the effect it applies or switches on.
 */
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine.Tests.Physics;

public class ForceTests
{
    /// <summary>
    /// Force gives force x 0.02 / mass, so 1100 on a mass of 2 gives 11. Acceleration leaves out
    /// the mass: 100 x 0.02 = 2. Impulse leaves out the time: 10 / 4 = 2.5. VelocityChange is added
    /// as it stands.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 1100f, 22f)]
    [InlineData(ForceMode.Force, 2f, 1100f, 11f)]
    [InlineData(ForceMode.Force, 0.5f, 10f, 0.4f)]
    [InlineData(ForceMode.Force, 4f, -300f, -1.5f)]
    [InlineData(ForceMode.Acceleration, 4f, 100f, 2f)]
    [InlineData(ForceMode.Impulse, 4f, 10f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 4f, 3f, 3f)]
    public void One_push_from_rest_changes_the_velocity_by_the_mode_rule(ForceMode mode, float mass, float force, float expected)
    {
        using var device = PhysicsScene.NewDevice();
        var (_, body) = PhysicsScene.Ball(device, Vector3.Zero, mass: mass);
        device.Steps(1);

        body.AddForce(new Vector3(0, 0, force), mode);
        device.Steps(1);

        Assert.Equal(expected, body.velocity.Z, 4);
        Assert.Equal(0f, body.velocity.X);
        Assert.Equal(0f, body.velocity.Y);

        // It is a push, not a lasting force: the next step leaves the velocity alone.
        device.Steps(1);
        Assert.Equal(expected, body.velocity.Z, 4);
    }

    [Fact]
    public void Without_gravity_a_body_stays_level_and_falls_once_gravity_is_switched_on()
    {
        using var device = PhysicsScene.NewDevice();
        var (go, body) = PhysicsScene.Ball(device, new Vector3(0, 5, 0));

        device.Steps(50);
        Assert.Equal(5f, go.transform.position.Y);
        Assert.Equal(Vector3.Zero, body.velocity);

        body.useGravity = true;
        // 50 steps are one second, a fall of about 5 m from height 5, so the ball ends near 0 with
        // nothing below to stop it.
        device.Steps(50);
        Assert.True(go.transform.position.Y < 0.5f, $"y = {go.transform.position.Y}");
        Assert.InRange(body.velocity.Y, -9.82f, -9.6f); // about one second of free fall
    }

    /// <summary>
    /// Each step multiplies the velocity by 1 - drag x 0.02, but not by less than 0. A drag of 100
    /// would give a factor of -1, which is held at 0 so that the ball stops instead of turning
    /// back.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 4.5196f)] // 5 x 0.98^5
    [InlineData(100f, 0f)]    // damping never reverses the motion
    public void Drag_takes_the_same_fraction_of_the_velocity_each_step(float drag, float afterFiveSteps)
    {
        using var device = PhysicsScene.NewDevice();
        var (_, body) = PhysicsScene.Ball(device, Vector3.Zero);
        body.drag = drag;
        body.velocity = new Vector3(5, 0, 0);

        device.Steps(5);

        Assert.Equal(afterFiveSteps, body.velocity.X, 3);
    }
}
