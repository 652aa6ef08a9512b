using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using static Polo.Game.Scenes.Kit.SceneKit;
using Polo.Game.Presentation;
using Polo.Game.Scenes.Kit;

namespace Polo.Game.Scenes;

/// <summary>The match controller's object and its screen: clock, scoreboard, name, hit button, stick, result.</summary>
internal static class MatchScreen
{
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    public static MatchFocus Build(Device d)
    {
        var root = new GameObject(d, "GameplayManager");
        root.AddComponent<LumoView>();
        var gm = root.AddComponent<GameplayManager>();
        gm.maxGameTime = MatchScene.DefaultMatchSeconds;

        var canvas = Child(d, "Canvas", root.transform);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().sortingOrder = 1;
        var panel = Fill(d, "GameplayPanel", canvas.transform);
        var focus = MatchHud.BuildUnder(d, gm, panel.transform);

        var board = Widget(d, "Scoreboard", panel.transform, TopCentre, TopCentre, new Vector2(0, -20), new Vector2(900, 130));
        board.AddComponent<Image>().color = Palette.PanelDark;
        gm.playerTeamText = Label(d, "PlayerTeam", board.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(330, 100), "", 46, HudPalette.TeamInk(1), TextAnchor.MiddleLeft, FontStyle.Bold);
        gm.timeText = Label(d, "Time", board.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 110), "", 64, Palette.ButtonGold);
        gm.rivalTeamText = Label(d, "RivalTeam", board.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(330, 100), "", 46, HudPalette.TeamInk(2), TextAnchor.MiddleRight, FontStyle.Bold);
        // Each side of the board stands on a bar of its team's colour, as the tags and the map do.
        Widget(d, "PlayerTeamBar", board.transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 10), new Vector2(300, 8)).AddComponent<Image>().color = Palette.Team1;
        Widget(d, "RivalTeamBar", board.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 10), new Vector2(300, 8)).AddComponent<Image>().color = Palette.Team2;
        gm.playerNameText = Label(d, "PlayerName", panel.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -30), new Vector2(420, 70), "", 40, Palette.TextLight, TextAnchor.MiddleLeft);

        var hit = Button(d, "HitButton", panel.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-90, 90), new Vector2(260, 260), "HIT", Palette.ButtonGold, 64);
        hit.gameObject.GetComponent<Image>()!.sprite = new Sprite("circle");
        gm.hitButton = hit;

        var stickArea = Widget(d, "Fixed Joystick", panel.transform, Vector2.Zero, Vector2.Zero, new Vector2(90, 90), new Vector2(340, 340));
        stickArea.AddComponent<Image>().color = new Color(1, 1, 1, 0.25f);
        stickArea.GetComponent<Image>()!.sprite = new Sprite("circle");
        var stick = stickArea.AddComponent<Joystick>();
        var handle = Widget(d, "Handle", stickArea.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        handle.AddComponent<Image>().color = new Color(1, 1, 1, 0.7f);
        handle.GetComponent<Image>()!.sprite = new Sprite("circle");
        stick.background = stickArea.GetComponent<RectTransform>();
        stick.handle = handle.GetComponent<RectTransform>();
        gm.moveJoystick = stick;

        // Leaving is possible at any time, not only from the result.
        var quit = Button(d, "QuitButton", panel.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -30), new Vector2(220, 80), "Leave", Palette.PanelDark, 36);
        quit.onClick.AddListener(gm.Leave);

        MatchHud.BuildOver(d, gm, focus, panel.transform);
        MatchHud.KeepClear(panel.transform, board, gm.playerNameText.gameObject, hit.gameObject, stickArea, quit.gameObject);
        MatchHud.BuildOwnTeamMark(d, focus, board.transform);

        var over = Fill(d, "GameOverPanel", panel.transform);
        over.AddComponent<Image>().color = Palette.PanelDark;
        gm.resultText = Label(d, "ResultText", over.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1600, 160), "", 72, Palette.TextLight);
        var leave = Button(d, "LeaveButton", over.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(360, 110), "Leave", Palette.ButtonGold);
        leave.onClick.AddListener(gm.Leave);
        MatchHud.BuildFinalScore(d, gm, over.transform);
        over.SetActive(false);
        gm.gameOverPanel = over;
        var pause = BuildLink(d, gm, panel.transform);
        BuildSpectatorView(d, gm, focus, panel.transform, pause, hit.gameObject, stickArea, gm.playerNameText.gameObject);
        return focus;
    }

    /// <summary>The link's marks and boxes, over everything else: a lost match outranks its result.</summary>
    /// <summary>What a spectator sees instead of the player's controls: a line saying what the camera follows.</summary>
    private static void BuildSpectatorView(Device d, GameplayManager gm, MatchFocus focus, Transform panel, MatchPause pause, params GameObject[] controls)
    {
        var view = Child(d, "SpectatorView", panel).AddComponent<SpectatorView>();
        view.focus = focus;
        view.match = gm;
        view.hidden = controls;
        view.quiet = [pause, panel.GetComponentInChildren<ScoreTable>(includeInactive: true)];
        var bar = Panel(d, "SpectatorCaption", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(1100, 80), Palette.PanelDark);
        bar.GetComponent<Image>()!.raycastTarget = false;
        view.caption = Label(d, "Text", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 76), "", 38, Palette.TextLight);
        view.caption.raycastTarget = false;
        view.captionPanel = bar;
        bar.SetActive(false);
    }

    private static MatchPause BuildLink(Device d, GameplayManager gm, Transform panel)
    {
        var link = Child(d, "MatchLink", panel).AddComponent<MatchLink>();
        link.match = gm;

        var reconnecting = Panel(d, "Reconnecting", panel, TopCentre, TopCentre, new Vector2(0, -170), new Vector2(560, 90), Palette.PanelDark);
        Label(d, "Text", reconnecting.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 80), MatchLink.ReconnectingText, 44, Palette.ButtonGold);
        reconnecting.GetComponent<Image>()!.raycastTarget = false;
        reconnecting.SetActive(false);
        link.reconnecting = reconnecting;

        var noticePanel = Panel(d, "Notice", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1100, 130), Palette.PanelDark);
        noticePanel.GetComponent<Image>()!.raycastTarget = false;
        var notice = noticePanel.AddComponent<MatchNotice>();
        notice.panel = noticePanel;
        notice.text = Label(d, "Text", noticePanel.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1060, 120), "", 40, Palette.TextLight);
        noticePanel.SetActive(false);
        link.notice = notice;

        var pause = Child(d, "Pause", panel).AddComponent<MatchPause>();
        pause.match = gm;
        pause.box = ChoiceBoxPanel.Build(d, "PauseBox", panel);
        link.lostBox = pause.lostBox = ChoiceBoxPanel.Build(d, "ConnectionLostBox", panel);
        return pause;
    }
}
