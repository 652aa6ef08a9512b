using Polo.Engine;

namespace Polo.Game.Scenes.Showcase;

/// <summary>Scenes for looking at the game's parts rather than playing it, under indices no game scene uses.</summary>
public static class ShowcaseScenes
{
    public const int GalleryIndex = 100;
    public const int BenchIndex = 101;

    public static void Register(Device device)
    {
        device.Scenes.Register(GalleryIndex, "Gallery", GalleryScene.Build);
        device.Scenes.Register(BenchIndex, "Bench", BenchScene.Build);
    }
}
