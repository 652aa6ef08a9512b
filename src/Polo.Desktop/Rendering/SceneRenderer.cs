using System.Diagnostics;
using System.Globalization;
using Polo.Engine;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>The device's renderer hook: the 3D world from the top camera, then every canvas.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly SceneWalk walk = new();
    private readonly WorldRenderer world;
    private readonly Fonts fonts;
    private readonly CanvasRenderer canvases;
    private readonly HashSet<string> reported = [];
    private readonly int checkFrame;
    private int frame;

    /// <summary>
    /// The environment variable naming a frame to draw twice, the second time with raylib's own GL
    /// state only; the log then says how many pixels the two pictures differ by. The quicker
    /// passes must leave the picture as it was.
    /// </summary>
    public const string CheckVariable = "POLO_DRAW_CHECK";

    public SceneRenderer(string assetFolder, Log log)
    {
        checkFrame = int.TryParse(Environment.GetEnvironmentVariable(CheckVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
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
        if (++frame == checkFrame)
        {
            Check(device);
            return;
        }
        DrawFrame(device);
    }

    private void DrawFrame(Device device)
    {
        var start = Stopwatch.GetTimestamp();
        walk.Collect(device);
        Guarded(device, "the world", () => world.Draw(walk));
        var worldDone = Stopwatch.GetTimestamp();
        Guarded(device, "the widgets", () => canvases.Draw(device));
        LastFrame = (Stopwatch.GetElapsedTime(start, worldDone).TotalMilliseconds, Stopwatch.GetElapsedTime(worldDone).TotalMilliseconds);
    }

    private unsafe void Check(Device device)
    {
        DrawFrame(device);
        Rlgl.DrawRenderBatchActive();
        var quick = Raylib.LoadImageFromScreen();
        world.Plain = true;
        try
        {
            DrawFrame(device);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            world.Plain = false;
        }
        var plain = Raylib.LoadImageFromScreen();
        var pixels = quick.Width * quick.Height;
        var a = (uint*)quick.Data;
        var b = (uint*)plain.Data;
        var differ = 0;
        for (var i = 0; i < pixels; i++)
        {
            if (a[i] != b[i]) differ++;
        }
        Raylib.UnloadImage(quick);
        Raylib.UnloadImage(plain);
        device.Log.Info($"Drawing check, frame {frame}: {differ} of {pixels} pixels differ from raylib's own GL state.");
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
