using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Game.Riders;

namespace Polo.Game.Tests.Presentation;

public sealed class FollowCameraTests : IDisposable
{
    private readonly ScreenFixture screen = new();

    public void Dispose() => screen.Dispose();

    private GameObject Rider(Vector3 at, float yaw = 0f, string template = LumoAvatar.PlayerOneTemplate)
    {
        var rider = screen.Device.Instantiate(screen.Device.Resources.Load(template)!, at, Quat.Euler(0, yaw, 0));
        return rider;
    }

    /// <summary>A rider with its camera switched on, as the spawn does for the local rider.</summary>
    private (GameObject Rider, Camera Camera, FollowCamera Follow) Local(Vector3 at, float yaw = 0f)
    {
        var rider = Rider(at, yaw);
        var camera = rider.GetComponentInChildren<Camera>(includeInactive: true)!;
        camera.depth = LumoAvatar.RiderCameraDepth;
        camera.enabled = true;
        screen.Device.Step();
        return (rider, camera, camera.GetComponent<FollowCamera>()!);
    }

    private bool InView(Camera camera, Vector3 p) => Camera.InView(camera.WorldToViewportPoint(p, 16f / 9f));

    [Theory]
    // ball's bearing off the rider's heading, how far it is, the view's expected turn toward it (degrees)
    [InlineData(0f, 20f, 0f)]
    [InlineData(40f, 20f, 20f)]
    [InlineData(-60f, 25f, -30f)]
    [InlineData(180f, 20f, 0f)]
    [InlineData(50f, 2f, 0f)]
    public void The_view_turns_part_of_the_way_toward_a_ball_ahead_or_aside(float bearing, float metres, float turn)
    {
        var (rider, camera, follow) = Local(new Vector3(0, -0.3f, 0));
        var b = bearing * Mathf.Deg2Rad;
        screen.BallAt(new Vector3(MathF.Sin(b) * metres, 0, MathF.Cos(b) * metres));
        for (var i = 0; i < 200; i++) screen.Device.Step();

        Assert.Equal(turn, FollowCamera.DeltaAngle(0f, follow.Yaw), 1.5f);
        Assert.True(InView(camera, rider.transform.position + Vector3.UnitY));
        if (MathF.Abs(bearing) <= 60f) Assert.True(InView(camera, screen.Ball.transform.position));
    }

    [Fact]
    public void A_sudden_turn_swings_the_view_round_smoothly_with_the_rider_always_in_it()
    {
        var (rider, camera, follow) = Local(new Vector3(0, -0.3f, 0));
        // Far along the new heading, so the view settles square behind the rider.
        screen.BallAt(new Vector3(34.6f, 0, -20f));
        for (var i = 0; i < 20; i++) screen.Device.Step();
        rider.transform.rotation = Quat.Euler(0, 120, 0);
        var last = follow.Yaw;
        var biggest = 0f;
        for (var i = 0; i < 150; i++)
        {
            screen.Device.Step();
            biggest = MathF.Max(biggest, MathF.Abs(FollowCamera.DeltaAngle(last, follow.Yaw)));
            last = follow.Yaw;
            Assert.True(InView(camera, rider.transform.position + Vector3.UnitY), $"rider out of view after {i} frames");
        }
        // At 50 frames a second the swing never jumps: a tenth of the turn a frame at most.
        Assert.InRange(biggest, 0.5f, 12f);
        Assert.Equal(120f, last, 2f);
    }

    [Theory]
    // the other horse's place and heading (the rider is at the origin heading +z, its camera 8.5 m behind), how high the camera rises
    [InlineData(0.5f, -5f, 0f, 1.5f, 3.5f)]
    [InlineData(1.6f, -9.5f, 0f, 1f, 3.5f)]
    [InlineData(2.5f, -6f, 90f, 1.2f, 3.5f)]
    [InlineData(12f, -5f, 0f, 0f, 0.05f)]
    public void A_horse_crowding_the_camera_lifts_it_over_and_the_lift_goes_once_it_has_passed(float x, float z, float yaw, float least, float most)
    {
        var (rider, camera, follow) = Local(new Vector3(0, -0.3f, 0));
        screen.BallAt(new Vector3(0, 0, 30));
        var other = Rider(new Vector3(x, -0.3f, z), yaw, LumoAvatar.ComTwoTemplate);
        for (var i = 0; i < 100; i++) screen.Device.Step();
        Assert.InRange(follow.Lift, least, most);

        other.transform.position = new Vector3(20f, -0.3f, -5f);
        for (var i = 0; i < 150; i++) screen.Device.Step();
        Assert.True(follow.Lift < 0.1f, $"lift {follow.Lift}");
        Assert.True(InView(camera, rider.transform.position + Vector3.UnitY));
    }
}
