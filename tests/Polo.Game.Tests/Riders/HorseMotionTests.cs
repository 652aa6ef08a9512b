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
        var (horse, _, motion) = Horse(device, yaw, withLegs: false);
        motion.Intent = new HorseIntent(vertical, horizontal);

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
        var (horse, _, motion) = Horse(device, 0f, withLegs: false);
        motion.Intent = new HorseIntent(2f, 2f);

        RunOneSecond(device);

        Assert.True(horse.transform.position.X > 0.5f);
        Assert.True(horse.transform.position.Z > 3f);
    }

    [Fact]
    public void The_gait_swings_the_named_legs_only_while_moving_and_skips_missing_ones()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var (horse, _, motion) = Horse(device, 0f, withLegs: true);
        var leg = horse.transform.Find("LegFL")!;
        var body = horse.transform.Find("Body")!;

        RunOneSecond(device);
        Assert.Equal(Quaternion.Identity, leg.localRotation);
        Assert.Equal(new Vector3(0, 1, 0), body.localPosition);

        motion.Intent = new HorseIntent(4f, 0f);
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
        var (horse, _, motion) = Horse(device, 0f, withLegs: false);
        device.Build(() =>
        {
            horse.AddComponent<Rigidbody>().isKinematic = true;
            horse.AddComponent<BoxCollider>().size = new Vector3(1, 2, 2);
            horse.transform.position = new Vector3(0, 1, 0);
            return 0;
        });
        motion.Intent = new HorseIntent(2f, 0f); // 6 m/s

        RunOneSecond(device);

        Assert.True(ball.velocity.Z > 4f, $"ball velocity {ball.velocity}");
        Assert.True(ball.transform.position.Z > horse.transform.position.Z + 1.4f);
    }

    /// <summary>The ground is 20 by 40 around the origin; the horse gallops at 12 m/s from 2 m inside it.</summary>
    [Theory]
    [InlineData(60f, 8f, 0f, 0f, 1f)]      // glancing off the side board: turns along it
    [InlineData(120f, 8f, 0f, 0f, -1f)]    // the other way along it
    [InlineData(90f, 8f, 0f, -1f, 0f)]     // head on: turns back towards the middle
    [InlineData(0f, 0f, 18f, 0f, -1f)]     // head on into the end
    [InlineData(45f, 8f, 18f, -0.447f, -0.894f)] // into the corner: towards the middle
    public void The_boards_keep_a_horse_on_the_ground_and_turn_it(float yaw, float x, float z, float alongX, float alongZ)
    {
        using var device = new Device();
        var (go, _, motion) = Horse(device, yaw, withLegs: false);
        go.transform.position = new Vector3(x, 0, z);
        motion.groundHalfSize = new Vector2(10f, 20f);
        motion.Intent = new HorseIntent(4f, 0f);
        var last = go.transform.position;
        var start = go.transform.forward;
        Vector3? turnedTo = null;
        var travelled = 0f;
        for (var i = 0; i < 120; i++)
        {
            device.Step();
            var p = go.transform.position;
            Assert.InRange(p.X, -10f - 1e-4f, 10f + 1e-4f);
            Assert.InRange(p.Z, -20f - 1e-4f, 20f + 1e-4f);
            travelled += Vector3.Distance(last, p);
            last = p;
            if (turnedTo is null && Vector3.Dot(go.transform.forward, start) < 0.999f) turnedTo = go.transform.forward;
        }
        // It rode on, never stuck against the board.
        Assert.True(travelled > 20f, $"rode only {travelled:F1} m in two seconds");
        Assert.NotNull(turnedTo);
        Assert.True(Vector3.Dot(turnedTo!.Value, new Vector3(alongX, 0, alongZ)) > 0.99f, $"turned to {turnedTo}");
    }
}
