/*
 * Builds a menu scene in code: a camera, a bar with its canvas, a desktop holding the home,
 * tournaments and waiting panels, and a message box. The components' references are filled by hand
 * as the widgets are made. The desktop and the three panels are then handed to
 * MatchmakingScreens.Build, which comes last because it needs them all.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using Polo.Game.Ui;
using Polo.Game.Scenes;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Tests.Matchmaking;

/// <summary>A small menu scene around the matchmaking screens: the shell, a home screen and the message box.</summary>
internal static class TestMenu
{
    public static void Build(Device d)
    {
        var cam = new GameObject(d, "MenuCamera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Palette.Sky;

        var bar = new GameObject(d, "MenuBar");
        bar.AddComponent<RectTransform>();
        bar.AddComponent<Canvas>();
        bar.AddComponent<MenuBar>();
        // A direct child of the bar, which is where MenuDevices.BarLocked looks for buttons.
        var entry = Button(d, "Play", bar.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -10), new Vector2(200, 80), "Play", Palette.RowDark, 36);
        Widget(d, "PlayContainer", entry.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200)).SetActive(false);

        // Tests reach the panels from the bar by paths such as "DesktopPanel/HomePanel", so these
        // names and this nesting matter.
        var desktopObject = Widget(d, "DesktopPanel", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(1920, 980));
        var desktop = desktopObject.AddComponent<DesktopManager>();
        var home = Fill(d, "HomePanel", desktopObject.transform);
        home.AddComponent<Image>().color = Palette.ScreenBackdrop;
        // Added before its widgets exist; its fields are filled one by one below, so code that
        // reads them has to run after those assignments.
        var welcome = home.AddComponent<WelcomeScreen>();
        var nameField = Widget(d, "PlayerName", home.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(700, 90));
        nameField.AddComponent<Image>().color = Palette.TextLight;
        var typed = Label(d, "Text", nameField.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 80), "", 40, Color.Black, TextAnchor.MiddleLeft);
        var field = nameField.AddComponent<InputField>();
        // The label is attached before the text is set, so the field already has something to show
        // "Rider" in.
        field.textComponent = typed;
        field.text = "Rider";
        welcome.playerName = field;
        // Team size and wait are held as label text, not as numbers. "2" and "30" equal the
        // defaults of MenuDevices.Make, and a team size of 2 means a room of four seats.
        welcome.teamSize = Label(d, "TeamSize", home.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-200, -200), new Vector2(300, 80), "2", 48, Palette.TextLight);
        welcome.maxWait = Label(d, "MaxWait", home.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(200, -200), new Vector2(300, 80), "30", 48, Palette.TextLight);
        welcome.allowJoin = Widget(d, "AllowJoin", home.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(80, 80)).AddComponent<Toggle>();
        // This toggle and the next fill references of the welcome screen; they get a 10 by 10 area
        // and no Image here.
        welcome.startWhen = Widget(d, "StartWhen", home.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).AddComponent<Toggle>();
        welcome.dontPlayMusic = Widget(d, "DontPlayMusic", home.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).AddComponent<Toggle>();

        var tournaments = Fill(d, "TournamentsPanel", desktopObject.transform);
        // Hidden so that home is the screen shown first. The waiting panel is not switched off
        // here and is passed on as it is.
        tournaments.SetActive(false);
        var waiting = Fill(d, "WaitingRoomPanel", desktopObject.transform);

        // Sits beside the desktop panel and not inside it, so a change of screen there does not
        // hide a message.
        var box = Fill(d, "MessageBox", bar.transform);
        var mb = box.AddComponent<MessageBox>();
        // The component lives on the outer object, and opening or closing switches this inner
        // panel alone. The box object therefore stays active, and MenuDevices.BoxShown reads this
        // panel's flag.
        var panel = Widget(d, "Panel", box.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        panel.AddComponent<Image>().color = Palette.RowDark;
        mb.captionText = Label(d, "Caption", panel.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 80), "", 48, Palette.ButtonGold);
        mb.messageText = Label(d, "Message", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 160), "", 36, Palette.TextLight);
        var ok = Button(d, "Ok", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(200, 80), "OK", Palette.ButtonGold, 36);
        mb.panel = panel;
        ok.onClick.AddListener(() => panel.SetActive(false));
        // The box starts closed, in the same state the OK button returns it to.
        panel.SetActive(false);

        MatchmakingScreens.Build(d, desktop, home, tournaments, waiting);
    }
}

