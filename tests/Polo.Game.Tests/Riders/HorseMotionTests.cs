using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Physics;
using Polo.Game.Riders;

namespace Polo.Game.Tests.Riders;

public class HorseMotionTests
{
    private static (GameObject Horse, Animator Animator, HorseMotion Motion) Horse(Device device, float yaw, bool withLegs)
    {
        return device.Build(() =>
        {
            var go = new GameObject(device, "Horse");
            go.transform.rotation = Quat.Euler(0, yaw, 0);
            if (withLegs)
            {
                foreach (var name in new[] { "Body", "LegFL", "LegBR" })
                {
                    var part = new GameObject(device, name);
                    part.transform.SetParent(go.transform, worldPositionStays: false);
                    part.transform.localPosition = new Vector3(0, 1, 0);
                }
            }
            var animator = go.AddComponent<Animator>();
            var motion = go.AddComponent<HorseMotion>();
            return (go, animator, motion);
        });
    }

    private static void RunOneSecond(Device device)
    {
        for (var i = 0; i < 60; i++) device.Step();
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 3f, 0f)]    // forward along +z, 3 m/s per unit
    [InlineData(90f, 1f, 0f, 3f, 0f, 90f)]  // a horse facing +x goes along +x
    [InlineData(0f, -1f, 0f, 0f, -3f, 0f)]  // backwards
    [InlineData(0f, 4f, 0f, 0f, 12f, 0f)]   // the rider's top speed: a gallop
    [InlineData(0f, 0f, 1f, 0f, 0f, 22f)]   // positive turns right, in place
    [InlineData(0f, 0f, -1f, 0f, 0f, 338f)] // negative turns left
    public void Vertical_drives_along_the_facing_and_horizontal_turns(float yaw, float vertical, float horizontal, float x, float z, float endYaw)
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var (horse, animator, _) = Horse(device, yaw, withLegs: false);
        animator.SetFloat("Vertical", vertical);
        animator.SetFloat("Horizontal", horizontal);

        RunOneSecond(device);

        Assert.Equal(x, horse.transform.position.X, 3);
        Assert.Equal(0f, horse.transform.position.Y);
        Assert.Equal(z, horse.transform.position.Z, 3);
        Assert.Equal(endYaw, Quat.Yaw(horse.transform.rotation), 2);
    }

    [Fact]
    public void Driving_while_turning_right_curves_to_the_right()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var (horse, animator, _) = Horse(device, 0f, withLegs: false);
        animator.SetFloat("Vertical", 2f);
        animator.SetFloat("Horizontal", 2f);

        RunOneSecond(device);

        Assert.True(horse.transform.position.X > 0.5f);
        Assert.True(horse.transform.position.Z > 3f);
    }

    [Fact]
    public void The_gait_swings_the_named_legs_only_while_moving_and_skips_missing_ones()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var (horse, animator, motion) = Horse(device, 0f, withLegs: true);
        var leg = horse.transform.Find("LegFL")!;
        var body = horse.transform.Find("Body")!;

        RunOneSecond(device);
        Assert.Equal(Quaternion.Identity, leg.localRotation);
        Assert.Equal(new Vector3(0, 1, 0), body.localPosition);

        animator.SetFloat("Vertical", 4f);
        var angles = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            device.Step();
            angles.Add(motion.LegAngle(0));
        }

        Assert.True(angles.Max() > 20f && angles.Min() < -20f, "the leg swings both ways");
        Assert.NotEqual(Quaternion.Identity, leg.localRotation);
        Assert.True(body.localPosition.Y >= 1f);
        Assert.Equal(12f, motion.Speed, 3);
    }

    [Fact]
    public void A_galloping_horse_with_a_kinematic_body_pushes_the_ball_it_runs_into()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var ball = device.Build(() =>
        {
            var go = new GameObject(device, "Ball");
            go.transform.position = new Vector3(0, 1, 4);
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            go.AddComponent<SphereCollider>();
            return body;
        });
        var (horse, animator, _) = Horse(device, 0f, withLegs: false);
        device.Build(() =>
        {
            horse.AddComponent<Rigidbody>().isKinematic = true;
            horse.AddComponent<BoxCollider>().size = new Vector3(1, 2, 2);
            horse.transform.position = new Vector3(0, 1, 0);
            return 0;
        });
        animator.SetFloat("Vertical", 2f); // 6 m/s

        RunOneSecond(device);

        Assert.True(ball.velocity.Z > 4f, $"ball velocity {ball.velocity}");
        Assert.True(ball.transform.position.Z > horse.transform.position.Z + 1.4f);
    }
}
