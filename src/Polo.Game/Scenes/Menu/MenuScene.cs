using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using Polo.Game.Scenes.Kit;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// Scene 1, the menu. The first canvas is "MenuBar": it carries the menu bar, holds
/// "DesktopPanel" (the screen switcher, whose children are the screens) and, over it, the top
/// strip with the entries, the version, and the message box. Each screen is built in its own file;
/// this one puts them together and wires the drop-downs to them.
/// </summary>
public static class MenuScene
{
    public const string CanvasName = "MenuBar";
    public const string DesktopName = "DesktopPanel";
    public const string MusicName = "MenuMusic";
    public const string DeveloperName = "Developer";
    public const int CaptureSuperSize = 1;

    public static MenuShell Build(Device d)
    {
        // Built first, so it is the scene's first canvas.
        var canvas = Canvas(d, CanvasName);
        var bar = canvas.AddComponent<MenuBar>();
        canvas.AddComponent<DropDownCloser>();
        var shell = new MenuShell(d, canvas, bar, Desktop(d, canvas.transform));

        var home = HomeScreen.Build(shell);
        var tournaments = TournamentsScreen.Build(shell);
        var shop = ShopScreen.Build(shell);
        var chest = ChestScreen.Build(shell);
        var settings = SettingsScreen.Build(shell);
        var display = DisplayScreen.Build(shell);
        var controls = ControlsScreen.Build(shell);
        var waiting = WaitingRoomScreen.Build(shell);
        var (lobby, rooms) = MatchmakingScreens.Build(shell, tournaments, waiting);

        TopBar.Build(shell,
        [
            new MenuEntry("Play",
            [
                new MenuItem("Home", () => shell.Show(home)), new MenuItem("Practice match", () => Practice(home)),
                new MenuItem("Tournaments", () => shell.Show(tournaments)), new MenuItem("Open games", () => MatchmakingScreens.OpenRoomList(shell, lobby, rooms)),
            ]),
            new MenuEntry("Store", [new MenuItem("Mallet shop", () => shell.Show(shop)), new MenuItem("Chest", () => shell.Show(chest))]),
            new MenuEntry("Options",
            [
                new MenuItem("Settings", () => shell.Show(settings)), new MenuItem("Display", () => shell.Show(display)),
                new MenuItem("Controls", () => shell.Show(controls)), new MenuItem("Quit game", shell.Desktop.QuitGame),
            ]),
        ]);
        ShopScreens.Build(shell, shop, chest);
        var version = Label(d, "Version", canvas.transform, BottomLeft, BottomLeft, new Vector2(24, 14), new Vector2(420, 44), "", 28, MenuPalette.Muted, TextAnchor.MiddleLeft);
        version.gameObject.AddComponent<VersionTracker>().text = version;
        var box = MessageBoxPanel.Build(shell);
        Child(d, "CrashNotice", canvas.transform).AddComponent<CrashNoticeBox>().box = box;
        MenuAds.Build(shell);
        MenuAds.Links(shell, tournaments, shop);
        // Last, so the question covers everything, ads included.
        var quit = Child(d, "QuitPrompt", canvas.transform).AddComponent<QuitPrompt>();
        quit.box = ChoiceBoxPanel.Build(d, "QuitBox", canvas.transform);

        MenuBackdrop.Build(d);
        Music(d);
        var developer = new GameObject(d, DeveloperName);
        developer.AddComponent<Developer>();
        developer.AddComponent<Screenshot>().superSize = CaptureSuperSize;
        return shell;
    }

    /// <summary>The screen area: everything under the top strip.</summary>
    private static DesktopManager Desktop(Device d, Transform canvas)
    {
        var area = Fill(d, DesktopName, canvas);
        var rect = area.GetComponent<RectTransform>()!;
        rect.sizeDelta = new Vector2(0, -TopBar.Height);
        rect.anchoredPosition = new Vector2(0, -TopBar.Height / 2);
        var desktop = area.AddComponent<DesktopManager>();
        var click = area.AddComponent<AudioSource>();
        click.clip = GameSounds.Click();
        desktop.audioPlayer = click;
        return desktop;
    }

    private static void Practice(GameObject home)
    {
        if (home.GetComponentInChildren<PracticeButton>(includeInactive: true) is { } practice) practice.Launch();
    }

    private static void Music(Device d)
    {
        var go = new GameObject(d, MusicName);
        var source = go.AddComponent<AudioSource>();
        source.clip = GameSounds.MenuTune();
        source.loop = true;
        go.AddComponent<MenuMusic>().music = source;
    }
}
