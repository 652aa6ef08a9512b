using Polo.Engine;
using Polo.Game;
using Polo.Game.Scenes.Showcase;

namespace Polo.Desktop.Scenes;

/// <summary>Which scene a name on the command line starts, and the scenes this build has.</summary>
internal static class SceneCatalog
{
    /// <summary>The index a name starts with, or null with a reason.</summary>
    public static (int? Index, string? Problem) Find(string name) => name switch
    {
        "splash" => (GameContent.SplashSceneIndex, null),
        "menu" => (GameContent.MenuSceneIndex, null),
        "gallery" => (ShowcaseScenes.GalleryIndex, null),
        "bench" => (ShowcaseScenes.BenchIndex, null),
        "match" => (GameContent.MatchSceneIndex, null),
        _ => (null, $"There is no scene '{name}'."),
    };

    /// <summary>The game's composition root, then the showcase scenes for looking at the parts.</summary>
    public static void Register(Device device, GameSetup setup)
    {
        GameContent.Register(device, setup);
        ShowcaseScenes.Register(device);
    }
}
