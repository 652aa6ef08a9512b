/*
 * Checks which screen rectangle, if any, CanvasRenderer.ClipFor gives for objects in and around a
 * scroll view. The test builds a canvas with a 300-high view, a 900-high content inside it, a row
 * inside that, and a sibling beside the view. Child makes and parents each object.
 */
using System.Numerics;
using Polo.Desktop.Rendering;
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Desktop.Tests;

public class ScrollClipTests
{
    [Fact]
    public void Rows_of_a_scroll_view_are_clipped_to_its_window_and_nothing_else_is()
    {
        var device = new Device();
        device.Screen.Width = 1920;
        device.Screen.Height = 1080;
        var canvas = new GameObject(device, "Canvas");
        canvas.AddComponent<Canvas>();
        var view = Child(canvas, "View", new Vector2(400, 300));
        view.AddComponent<ScrollRect>();
        var content = Child(view, "Content", new Vector2(400, 900));
        var row = Child(content, "Row", new Vector2(400, 60));
        var beside = Child(canvas, "Beside", new Vector2(100, 100));

        var window = view.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(window, CanvasRenderer.ClipFor(row));
        Assert.Equal(window, CanvasRenderer.ClipFor(content));
        // The clip comes from a ScrollRect further up the tree, so the view that carries it is not
        // clipped by it.
        Assert.Null(CanvasRenderer.ClipFor(view));
        Assert.Null(CanvasRenderer.ClipFor(beside));

        // Just an enabled ScrollRect clips; the tree itself is unchanged here.
        view.GetComponent<ScrollRect>()!.enabled = false;
        Assert.Null(CanvasRenderer.ClipFor(row));
    }

    private static GameObject Child(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(parent.Device, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.AddComponent<RectTransform>().sizeDelta = size;
        return go;
    }
}
