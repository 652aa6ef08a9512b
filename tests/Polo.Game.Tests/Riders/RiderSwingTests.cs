/*
 * Checks how RiderSwing turns the arm while the animator's Hit flag is set. Each test builds a
 * bare rider on its own device, sets the flag, steps the device frame by frame and reads
 * SwingAngle. One follows a whole swing with the flag held; the other clears it after half a
 * second.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Game.Riders;

namespace Polo.Game.Tests.Riders;

public class RiderSwingTests
{
    [Fact]
    public void The_swing_winds_up_strikes_and_comes_back_to_rest_while_hit_is_held()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var (animator, swing, arm) = device.Build(() =>
        {
            var rider = new GameObject(device, "Rider");
            var arm = new GameObject(device, "Arm");
            arm.transform.SetParent(rider.transform, worldPositionStays: false);
            return (rider.AddComponent<Animator>(), rider.AddComponent<RiderSwing>(), arm.transform);
        });

        animator.SetBool("Hit", true);
        var angles = new List<float>();
        for (var i = 0; i < 90; i++) // 1.5 s
        {
            device.Step();
            angles.Add(swing.SwingAngle);
        }

        var top = angles.IndexOf(angles.Max());
        var bottom = angles.IndexOf(angles.Min());
        Assert.Equal(110f, angles.Max(), 0);
        Assert.Equal(-70f, angles.Min(), 0);
        // The index counts frames from zero at 60 a second, so the highest angle has to fall at
        // index 30 to 36.
        Assert.InRange(top / 60f, 0.5f, 0.6f);  // wound up when the mallet's contact window opens
        Assert.True(bottom > top);
        Assert.Equal(0f, angles[^1], 0);

        animator.SetBool("Hit", false);
        device.Step();
        Assert.Equal(Quaternion.Identity, arm.localRotation);
    }

    [Fact]
    public void Releasing_hit_mid_swing_returns_the_arm_to_rest()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var (animator, swing) = device.Build(() =>
        {
            // There is no arm object here, so the test can follow only the angle, not a rotation.
            var rider = new GameObject(device, "Rider");
            return (rider.AddComponent<Animator>(), rider.AddComponent<RiderSwing>());
        });
        animator.SetBool("Hit", true);
        for (var i = 0; i < 30; i++) device.Step();
        Assert.True(swing.SwingAngle > 50f);

        animator.SetBool("Hit", false);
        for (var i = 0; i < 60; i++) device.Step();
        // Compared without rounding: the angle has to be exactly zero within a second of the
        // release.
        Assert.Equal(0f, swing.SwingAngle);
    }
}
