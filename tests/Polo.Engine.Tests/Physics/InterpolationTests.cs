using System.Numerics;

namespace Polo.Engine.Tests.Physics;

/// <summary>Frames of 1/60 s and steps of 1/50 s: a body that jumps once a step stands still in one frame of six.</summary>
public class InterpolationTests
{
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    public void An_interpolated_body_moves_in_every_frame_and_evenly(bool interpolate, int stillFrames)
    {
        using var device = PhysicsScene.NewDevice();
        var (ball, body) = PhysicsScene.Ball(device, Vector3.Zero);
        body.interpolate = interpolate;
        body.velocity = new Vector3(0, 0, 6);
        for (var i = 0; i < 6; i++) device.Step(1f / 60f);
        var still = 0;
        var last = ball.transform.position.Z;
        for (var i = 0; i < 60; i++)
        {
            device.Step(1f / 60f);
            var moved = ball.transform.position.Z - last;
            if (moved < 1e-4f) still++;
            // A 60th of a second at 6 m/s, give or take rounding: never a step's jump and a pause.
            if (interpolate) Assert.InRange(moved, 0.1f - 1e-3f, 0.1f + 1e-3f);
            last = ball.transform.position.Z;
        }
        Assert.Equal(stillFrames, still);
        // The physics itself is where it would be either way.
        Assert.InRange(body.position.Z, 6.6f - 0.13f, 6.6f + 1e-3f);
    }

    [Fact]
    public void A_pose_set_between_steps_is_where_the_body_is_drawn_and_goes_on_from()
    {
        using var device = PhysicsScene.NewDevice();
        var (ball, body) = PhysicsScene.Ball(device, Vector3.Zero);
        body.interpolate = true;
        body.velocity = new Vector3(6, 0, 0);
        for (var i = 0; i < 10; i++) device.Step(1f / 60f);

        var placed = new Vector3(-5, 1, 2);
        body.position = placed;
        body.velocity = Vector3.Zero;
        for (var i = 0; i < 6; i++)
        {
            device.Step(1f / 60f);
            Assert.Equal(placed, ball.transform.position);
            Assert.Equal(placed, body.position);
        }
    }
}
