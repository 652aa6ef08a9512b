/*
 * Sets up a device in one Register call: the coin wallet as a service, three scenes by index, then
 * the object templates.
 */
using Polo.Engine;
using Polo.Game.Net;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Menu;

namespace Polo.Game;

/// <summary>Registers the game's scenes, templates and device-wide services on a device.</summary>
public static class GameContent
{
    public const int SplashSceneIndex = 0;
    /// <summary>
    /// GameplayManager loads the menu by this same SceneIndices value when a player leaves a match.
    /// </summary>
    public const int MenuSceneIndex = SceneIndices.Menu;
    public const int MatchSceneIndex = SceneIndices.Match;

    public static void Register(Device device)
    {
        // Built on this device's own preferences, so each device gets its own wallet object.
        device.SetService(new CoinWallet(device.Prefs));
        device.Scenes.Register(SplashSceneIndex, "Splash", SplashScene.Build);
        device.Scenes.Register(MenuSceneIndex, "Menu", d => MenuScene.Build(d));
        device.Scenes.Register(MatchSceneIndex, "Match", MatchScene.Build);
        MatchTemplates.Register(device);
        RiderTemplates.Register(device);
        ChestCard.Register(device);
        MatchmakingTemplates.Register(device);
    }
}
