using Polo.Engine;
using Polo.Game;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Showcase;

namespace Polo.Desktop.Scenes;

/// <summary>Which scene a name on the command line starts, once the game's scenes are registered.</summary>
internal static class SceneCatalog
{
    /// <summary>Registers every scene and returns the index to start with, or null with a reason.</summary>
    public static (int? Index, string? Problem) Register(Device device, string name)
    {
        GameContent.Register(device);
        ShowcaseScenes.Register(device);
        return name switch
        {
            "splash" => (GameContent.SplashSceneIndex, null),
            "menu" => (GameContent.MenuSceneIndex, null),
            "gallery" => (ShowcaseScenes.GalleryIndex, null),
            "bench" => (ShowcaseScenes.BenchIndex, null),
            "match" when device.Scenes.IsRegistered(GameContent.MatchSceneIndex) => (GameContent.MatchSceneIndex, null),
            "match" => (null, "The match scene is not in this build yet; start with --scene menu."),
            _ => (null, $"There is no scene '{name}'."),
        };
    }
}
