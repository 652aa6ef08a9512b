using Polo.Engine;
using Polo.Game.Scenes;

namespace Polo.Desktop.Scenes;

/// <summary>The game's scenes plus the desktop's own gallery and bench, and which one a name starts.</summary>
internal static class SceneCatalog
{
    public const int Gallery = 100;
    public const int Bench = 101;

    /// <summary>Registers every scene and returns the index to start with, or null with a reason.</summary>
    public static (int? Index, string? Problem) Register(Device device, string name)
    {
        GameContent.Register(device);
        device.Scenes.Register(Gallery, "Gallery", GalleryScene.Build);
        device.Scenes.Register(Bench, "Bench", BenchScene.Build);
        device.Scenes.SceneLoaded += index =>
        {
            if (index == GameContent.MenuSceneIndex) MenuPlaceholder.AddIfBare(device);
        };
        return name switch
        {
            "menu" => (GameContent.MenuSceneIndex, null),
            "gallery" => (Gallery, null),
            "bench" => (Bench, null),
            "match" when device.Scenes.IsRegistered(GameContent.MatchSceneIndex) => (GameContent.MatchSceneIndex, null),
            "match" => (null, "The match scene is not in this build yet; start with --scene menu."),
            _ => (null, $"There is no scene '{name}'."),
        };
    }
}
