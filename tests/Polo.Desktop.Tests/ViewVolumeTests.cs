using System.Numerics;
using Polo.Desktop.Rendering;
using Polo.Engine;
using Raylib_cs;
using Camera = Polo.Engine.Rendering.Camera;

namespace Polo.Desktop.Tests;

/// <summary>What the renderer leaves out must be what raylib's camera would not show, mirror and all.</summary>
public class ViewVolumeTests
{
    [Theory]
    // a box's centre and half size, in the game's coordinates; the camera is at (0, 2, -10) looking
    // to the right of +z, so a mirror the wrong way round shows
    [InlineData(15f, 2f, 10f, 0.5f, true)] // straight ahead
    [InlineData(10f, 0f, 5f, 0.5f, true)] // right of +z, in view
    [InlineData(-10f, 0f, 5f, 0.5f, false)] // left of +z, out of view
    [InlineData(0f, 0f, -20f, 0.5f, false)] // behind the camera
    [InlineData(0f, 0f, 500f, 0.5f, false)] // past the far plane
    [InlineData(0f, 2f, -10f, 3f, true)] // around the camera itself
    [InlineData(-5f, 0f, 5f, 4f, true)] // mostly outside, one corner in view
    public void Boxes_outside_the_view_are_left_out_and_the_rest_kept(float x, float y, float z, float half, bool seen)
    {
        using var device = new Device();
        var go = new GameObject(device, "Eye");
        go.transform.position = new Vector3(0, 2, -10);
        go.transform.LookAt(new Vector3(15, 2, 10));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 200f;
        var view = WorldRenderer.ViewOf(camera);
        // As raylib's 3D mode sets them up.
        var viewMatrix = Raymath.MatrixLookAt(view.Position, view.Target, view.Up);
        var projection = Raymath.MatrixPerspective(view.FovY * MathF.PI / 180f, 1280f / 720f, camera.nearClipPlane, camera.farClipPlane);
        var volume = new ViewVolume(Raymath.MatrixMultiply(viewMatrix, projection));

        var centre = new Vector3(x, y, z);
        Assert.Equal(seen, volume.MaySee(centre - new Vector3(half), centre + new Vector3(half)));
        // A box the camera shows projects into the window.
        if (seen && half < 1f)
        {
            var p = Raylib.GetWorldToScreenEx(Space.ToRaylib(centre), view, 1280, 720);
            Assert.InRange(p.X, 0, 1280);
        }
    }

    [Fact]
    public void A_box_around_the_eye_always_counts_as_large()
    {
        Assert.Equal(float.PositiveInfinity, WorldRenderer.PixelsAcross(new Vector3(-1), new Vector3(1), Vector3.Zero, 0.001f));
        // A metre cube (1.73 m corner to corner) 100 m away, a milliradian a pixel: about 17 pixels.
        Assert.Equal(17.3f, WorldRenderer.PixelsAcross(new Vector3(-0.5f, -0.5f, 99.5f), new Vector3(0.5f, 0.5f, 100.5f), Vector3.Zero, 0.001f), 0.2f);
    }
}
