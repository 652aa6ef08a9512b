using Polo.Engine;

namespace Polo.Desktop.Rendering;

/// <summary>The device's renderer hook: the 3D world from the top camera, then every canvas.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly SceneWalk walk = new();
    private readonly WorldRenderer world;
    private readonly Fonts fonts;
    private readonly CanvasRenderer canvases;

    public SceneRenderer(string assetFolder, Log log)
    {
        world = new WorldRenderer(log);
        fonts = new Fonts(assetFolder, log);
        canvases = new CanvasRenderer(fonts);
    }

    public void Draw(Device device)
    {
        walk.Collect(device);
        world.Draw(walk);
        canvases.Draw(device);
    }

    public void Dispose()
    {
        world.Dispose();
        fonts.Dispose();
    }
}
