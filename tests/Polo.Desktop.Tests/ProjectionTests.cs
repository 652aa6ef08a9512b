/*
 * Checks that Camera.WorldToScreenPoint and raylib's own projection agree to within half a pixel.
 * Each row of Views places a camera on a device with a given screen size, and WorldRenderer.ViewOf
 * turns that camera into the view raylib takes. Five points are then projected both ways and
 * compared.
 */
using System.Numerics;
using Polo.Desktop.Rendering;
using Polo.Engine;
using Raylib_cs;
using Camera = Polo.Engine.Rendering.Camera;

namespace Polo.Desktop.Tests;

/// <summary>The game places its markers with its own projection; it must land where raylib draws.</summary>
public class ProjectionTests
{
    public static TheoryData<Vector3, Vector3, float, int, int> Views => new()
    {
        // camera position, a point it looks at, field of view, window size
        { new Vector3(0, 4, -8), new Vector3(0, 0, 10), 60f, 1280, 720 },
        { new Vector3(-73, 44, 0), new Vector3(6, 0, 0), 55f, 1024, 600 },
        { new Vector3(12, 3, 20), new Vector3(-30, 1, -5), 75f, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Points_in_front_of_the_camera_project_where_raylib_draws_them(Vector3 eye, Vector3 target, float fov, int width, int height)
    {
        using var device = new Device();
        // The same size goes to raylib as arguments below; with different sizes the pixels could
        // not match.
        device.Screen.Width = width;
        device.Screen.Height = height;
        var go = new GameObject(device, "Eye");
        go.transform.position = eye;
        go.transform.LookAt(target);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fov;
        var view = WorldRenderer.ViewOf(camera);
        // The last point is 2 ahead and 1 to the right of the eye, so a close, off-axis point is
        // covered too.
        Vector3[] points = [target, target + new Vector3(5, 0, 0), target + new Vector3(0, 3, 2), target + new Vector3(-8, 1, -3), eye + go.transform.forward * 2 + go.transform.right];
        foreach (var p in points)
        {
            var ours = camera.WorldToScreenPoint(p);
            Assert.True(ours.Z > 0f);
            var theirs = Raylib.GetWorldToScreenEx(Space.ToRaylib(p), view, width, height);
            // 0.5f is a tolerance in pixels, not a number of decimals.
            Assert.Equal(theirs.X, ours.X, 0.5f);
            Assert.Equal(theirs.Y, ours.Y, 0.5f);
        }
    }
}
