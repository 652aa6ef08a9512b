/*
 * Places the camera and the ball through ScreenFixture, then reads the ball's child visuals: how
 * much BallLook enlarges the ball with distance, and where GroundShadow lies and how dark it is.
 */
using System.Numerics;
using Polo.Engine.Rendering;
using Polo.Game.Presentation;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Presentation;

public sealed class BallLookTests : IDisposable
{
    private readonly ScreenFixture screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// No growth up to 40 metres, nearly all of it by 100, and no more than 2.5 even at 400.
    /// </summary>
    [Theory]
    // camera's distance from the ball, how much the look grows
    [InlineData(5f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(100f, 2.49f)]
    [InlineData(400f, 2.5f)]
    public void Far_off_the_ball_looks_bigger_and_still_sits_on_the_turf(float metres, float growth)
    {
        screen.Camera.fieldOfView = 60f;
        screen.Look(new Vector3(0, 0, -metres), Vector3.Zero);
        screen.BallAt(Vector3.Zero);
        var look = screen.Ball.GetComponentInChildren<BallLook>()!;

        Assert.Equal(growth, look.Growth, 0.02f);
        // The vertical scale is the drawn diameter. Centre minus radius is the lowest point, which
        // must stay on the ground, so a ball that grows must also be lifted.
        var radius = look.transform.localScale.Y / 2f;
        Assert.Equal(FieldLayout.Ground, look.transform.position.Y - radius, 0.001f);
    }

    [Theory]
    // ball height above the turf's ball-resting height, the shadow's darkness share
    [InlineData(0f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(20f, 0f)]
    public void The_shadow_lies_on_the_turf_under_the_ball_and_fades_as_it_rises(float up, float share)
    {
        screen.BallAt(new Vector3(4, up, -7));
        var shadow = screen.Ball.GetComponentInChildren<GroundShadow>()!;
        var at = shadow.transform.position;

        Assert.Equal((4f, -7f), (at.X, at.Z));
        Assert.Equal(FieldLayout.Ground + shadow.lift, at.Y, 0.001f);
        // The share scales the shadow's own darkness setting: 6 up leaves half of it, 20 up leaves
        // none.
        Assert.Equal(shadow.darkness * share, shadow.GetComponent<MeshRenderer>()!.material.color.a, 0.01f);
    }
}
