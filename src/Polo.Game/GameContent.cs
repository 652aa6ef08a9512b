using Polo.Engine;
using Polo.Game.Ads;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Menu;

namespace Polo.Game;

/// <summary>
/// The device's composition root: every service a scene's scripts take in Awake is registered
/// here, once, as the device is made, and then every scene and template. A script that finds a
/// service missing fails at its Awake, naming both.
/// </summary>
public static class GameContent
{
    public const int SplashSceneIndex = 0;
    /// <summary>
    /// GameplayManager loads the menu by this same SceneIndices value when a player leaves a match.
    /// </summary>
    public const int MenuSceneIndex = SceneIndices.Menu;
    public const int MatchSceneIndex = SceneIndices.Match;

    /// <summary>A device with no room service and no ads (tests, tools).</summary>
    public static void Register(Device device) => Register(device, new GameSetup());

    public static void Register(Device device, GameSetup setup)
    {
        device.SetService(setup.Network ?? LumoNetwork.Offline(device));
        device.SetService(new CoinWallet(device.Prefs));
        device.SetService(ControlBindings.Load(device.Prefs));
        device.SetService(DisplaySettings.Load(device.Prefs));
        device.SetService(new ComputerPlay());
        var roster = new RiderRoster();
        device.SetService(roster);
        device.SetService(new TeamBoard(device, roster));
        if (setup.LastCrash is { } crash) device.SetService(crash);
        if (setup.Recording is { } recording) device.SetService(recording);
        if (setup.Ads is { } ads) AdsBootstrap.Install(device, ads);

        device.Scenes.Register(SplashSceneIndex, "Splash", SplashScene.Build);
        device.Scenes.Register(MenuSceneIndex, "Menu", d => MenuScene.Build(d));
        device.Scenes.Register(MatchSceneIndex, "Match", MatchScene.Build);
        MatchTemplates.Register(device);
        RiderTemplates.Register(device);
        ChestCard.Register(device);
        MatchmakingTemplates.Register(device);
    }
}
