using System.Diagnostics;
using Polo.Engine;

namespace Polo.Desktop.Rendering;

/// <summary>The device's renderer hook: the 3D world from the top camera, then every canvas.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly SceneWalk walk = new();
    private readonly WorldRenderer world;
    private readonly Fonts fonts;
    private readonly CanvasRenderer canvases;
    private readonly HashSet<string> reported = [];

    public SceneRenderer(string assetFolder, Log log)
    {
        world = new WorldRenderer(log);
        fonts = new Fonts(assetFolder, log);
        canvases = new CanvasRenderer(fonts);
    }

    /// <summary>The last frame's 3D world (with the scene walk) and widgets, in milliseconds.</summary>
    public (double World, double Widgets) LastFrame { get; private set; }

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int DrawCalls => world.DrawCalls;

    public void Draw(Device device)
    {
        var start = Stopwatch.GetTimestamp();
        walk.Collect(device);
        Guarded(device, "the world", () => world.Draw(walk));
        var worldDone = Stopwatch.GetTimestamp();
        Guarded(device, "the widgets", () => canvases.Draw(device));
        LastFrame = (Stopwatch.GetElapsedTime(start, worldDone).TotalMilliseconds, Stopwatch.GetElapsedTime(worldDone).TotalMilliseconds);
    }

    /// <summary>A drawing fault is logged once per message, not sixty times a second, and the frame goes on.</summary>
    private void Guarded(Device device, string what, Action draw)
    {
        try
        {
            draw();
        }
        catch (Exception e)
        {
            var line = $"Drawing {what} failed: {e.GetType().Name}: {e.Message}";
            if (reported.Add(line)) device.Log.Error($"{line}\n{e.StackTrace}");
        }
    }

    /// <summary>What the renderer did over the run, for the log.</summary>
    public string Summary() => $"Renderer: {world.MeshUploads} mesh uploads, {world.CachedMeshes} meshes cached at the end.";

    public void Dispose()
    {
        world.Dispose();
        fonts.Dispose();
    }
}
