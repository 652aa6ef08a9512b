/*
 * Fills a device's registries with scene builders by index and with object templates; the builders
 * are handed over as delegates, so registering builds no scene.
 */
using Polo.Engine;
using Polo.Game.Profile;

namespace Polo.Game.Scenes;

/// <summary>Registers the game's scenes, templates and device-wide services on a device.</summary>
public static class GameContent
{
    public const int MenuSceneIndex = 1;
    public const int MatchSceneIndex = 2;

    public static void Register(Device device)
    {
        // The wallet works on the device's own preference store, the one CoinBalanceLabel reads
        // the balance from.
        device.SetService(new CoinWallet(device.Prefs));
        device.Scenes.Register(MenuSceneIndex, "Menu", BuildMenu);
        device.Scenes.Register(MatchSceneIndex, "Match", MatchScene.Build);
        MatchTemplates.Register(device);
        RiderTemplates.Register(device);
        ChestCard.Register(device);
        MatchmakingTemplates.Register(device);
    }

    private static void BuildMenu(Device device)
    {
        var home = new GameObject(device, "HomePanel");
        home.AddComponent<WelcomeScreen>();
    }
}
