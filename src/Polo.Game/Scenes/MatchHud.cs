using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Match;
using Polo.Game.Presentation;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// The match screen's marks, in reference units: name tags under everything, then (over the
/// scoreboard and buttons) the field map, the ball arrow and the goal banner. None of them takes
/// the pointer, so the stick and the hit button work through them.
/// </summary>
internal static class MatchHud
{
    /// <summary>The map's longer side, in reference units; the shorter follows the field's shape.</summary>
    public const float MapLength = 320f;

    /// <summary>Room around the field inside the map, for the goals and a ball over a line.</summary>
    public const float MapPadding = 14f;
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The layer drawn under the scoreboard: one tag per other rider.</summary>
    public static MatchFocus BuildUnder(Device d, GameplayManager gm, Transform panel)
    {
        var focus = gm.gameObject.AddComponent<MatchFocus>();
        focus.match = gm;
        var tags = Fill(d, "NameTags", panel).AddComponent<RiderTags>();
        tags.focus = focus;
        Fill(d, "ChatBubbles", panel).AddComponent<ChatBubbles>().focus = focus;
        return focus;
    }

    /// <summary>The layers drawn over the scoreboard and buttons, below the result panel.</summary>
    public static void BuildOver(Device d, GameplayManager gm, MatchFocus focus, Transform panel)
    {
        BuildMap(d, focus, panel);
        BuildBallPointer(d, focus, panel);
        var banner = BuildBanner(d, gm, panel);
        BuildGoalReplay(d, focus, banner, panel);
        BuildChatFeed(d, focus, panel);
        BuildLinkQuality(d, panel);
        BuildScoreTable(d, focus, panel);
    }

    private static void BuildChatFeed(Device d, MatchFocus focus, Transform panel)
    {
        // Between the map and the stick, where the play seldom is.
        var feed = Label(d, "ChatFeed", panel, Vector2.Zero, Vector2.Zero, new Vector2(30, 445), new Vector2(640, 170), "", 30, Palette.TextLight, TextAnchor.LowerLeft, FontStyle.Bold);
        feed.raycastTarget = false;
        var script = feed.gameObject.AddComponent<ChatFeed>();
        script.focus = focus;
        script.text = feed;
    }

    private static void BuildLinkQuality(Device d, Transform panel)
    {
        var holder = Widget(d, "LinkQuality", panel, Vector2.One, Vector2.One, new Vector2(-30, -122), new Vector2(220, 46));
        var script = holder.AddComponent<LinkQuality>();
        var mark = Panel(d, "Mark", holder.transform, Middle, Middle, Vector2.Zero, new Vector2(220, 46), HudPalette.Tag);
        Quiet(mark);
        script.mark = mark;
        script.dot = Quiet(Widget(d, "Dot", mark.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(22, 22)), HudPalette.PingSlow, "Dot");
        script.text = Label(d, "Text", mark.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(42, 0), new Vector2(170, 46), "", 26, Palette.TextLight, TextAnchor.MiddleLeft);
        script.text.raycastTarget = false;
        mark.SetActive(false);
    }

    /// <summary>The table held open with Tab: a team a side, each rider's name and round trip.</summary>
    private static void BuildScoreTable(Device d, MatchFocus focus, Transform panel)
    {
        var holder = Widget(d, "ScoreTable", panel, Middle, Middle, Vector2.Zero, new Vector2(1160, 560));
        var table = holder.AddComponent<ScoreTable>();
        table.focus = focus;
        var box = Panel(d, "Table", holder.transform, Middle, Middle, Vector2.Zero, new Vector2(1160, 560), HudPalette.Table);
        Quiet(box);
        table.panel = box;
        for (var team = 1; team <= 2; team++)
        {
            var i = team - 1;
            var x = team == 1 ? 40f : 600f;
            table.headings[i] = Label(d, "Team" + team, box.transform, TopLeft, TopLeft, new Vector2(x, -30), new Vector2(520, 70), "", 48, HudPalette.TeamInk(team), TextAnchor.MiddleLeft, FontStyle.Bold);
            Quiet(Widget(d, "Bar" + team, box.transform, TopLeft, TopLeft, new Vector2(x, -104), new Vector2(520, 6)), HudPalette.TeamColour(team));
            Label(d, "RiderHeading" + team, box.transform, TopLeft, TopLeft, new Vector2(x, -120), new Vector2(360, 44), "Rider", 28, HudPalette.ComputerInk, TextAnchor.MiddleLeft);
            Label(d, "PingHeading" + team, box.transform, TopLeft, TopLeft, new Vector2(x + 360, -120), new Vector2(160, 44), "Ping", 28, HudPalette.ComputerInk, TextAnchor.MiddleRight);
            table.names[i] = Label(d, "Names" + team, box.transform, TopLeft, TopLeft, new Vector2(x, -170), new Vector2(380, 360), "", 34, Palette.TextLight, TextAnchor.UpperLeft);
            table.pings[i] = Label(d, "Pings" + team, box.transform, TopLeft, TopLeft, new Vector2(x + 360, -170), new Vector2(160, 360), "", 34, Palette.TextLight, TextAnchor.UpperRight);
        }
        foreach (var text in box.GetComponentsInChildren<Text>()) text.raycastTarget = false;
        box.SetActive(false);
    }

    /// <summary>The goal replay's camera and its title; the live marks it hides while it plays.</summary>
    private static void BuildGoalReplay(Device d, MatchFocus focus, GoalBanner banner, Transform panel)
    {
        var replay = banner.gameObject.AddComponent<GoalReplay>();
        replay.focus = focus;
        replay.banner = banner;
        var camera = Kit.SceneKit.Camera(d, new Vector3(0, 10, -10), Vector3.Zero, Palette.Sky, 55f);
        camera.gameObject.name = "GoalReplayCamera";
        camera.depth = GoalReplayCameraDepth;
        camera.enabled = false;
        replay.view = camera;
        // At the foot, between the stick and the hit button: the goal's banner has the middle.
        var overlay = Widget(d, "GoalReplay", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(520, 120));
        Quiet(overlay, HudPalette.Banner);
        Label(d, "Title", overlay.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(500, 70), GoalReplay.Title, 56, Palette.ButtonGold, style: FontStyle.Bold);
        Label(d, "Hint", overlay.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(500, 40), GoalReplay.SkipHint, 28, Palette.TextLight);
        overlay.SetActive(false);
        replay.overlay = overlay;
        foreach (var name in new[] { "NameTags", "ChatBubbles", "BallPointer", "FieldMap" })
        {
            if (panel.Find(name) is { } mark) replay.hideWhileShowing.Add(mark.gameObject);
        }
    }

    /// <summary>Over the rider's camera and the scene's own.</summary>
    public const float GoalReplayCameraDepth = 10f;

    /// <summary>The tags stay off the HUD's boxes and the map; the ball's arrow off the buttons and the stick.</summary>
    public static void KeepClear(Transform panel, params GameObject[] boxes)
    {
        var rects = boxes.Select(b => b.GetComponent<RectTransform>()!).ToList();
        var map = panel.Find("FieldMap")?.GetComponent<RectTransform>();
        if (panel.GetComponentInChildren<RiderTags>(includeInactive: true) is { } tags) tags.keepOut = map is null ? [.. rects] : [.. rects, map];
        if (panel.GetComponentInChildren<BallPointer>(includeInactive: true) is { } pointer) pointer.keepOut = [.. rects];
    }

    public const string OwnTeamText = "YOU";

    /// <summary>A small chip beside the scoreboard's side of the local member's team.</summary>
    public static void BuildOwnTeamMark(Device d, MatchFocus focus, Transform board)
    {
        var mark = board.gameObject.AddComponent<OwnTeamMark>();
        mark.focus = focus;
        mark.teamOneMark = YouChip(d, board, "OwnTeamOne", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14, 0), 1);
        mark.teamTwoMark = YouChip(d, board, "OwnTeamTwo", new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14, 0), 2);
    }

    private static GameObject YouChip(Device d, Transform board, string name, Vector2 anchor, Vector2 pivot, Vector2 at, int team)
    {
        var chip = Panel(d, name, board, anchor, pivot, at, new Vector2(110, 60), HudPalette.TeamColour(team));
        Quiet(chip);
        Label(d, "Text", chip.transform, Middle, Middle, Vector2.Zero, new Vector2(110, 60), OwnTeamText, 32, Palette.TextLight, style: FontStyle.Bold).raycastTarget = false;
        chip.SetActive(false);
        return chip;
    }

    private static void BuildMap(Device d, MatchFocus focus, Transform panel)
    {
        // Under the player's name, in the corner the play rarely needs.
        var inner = new Vector2((MapLength - 2 * MapPadding) * FieldLayout.Width / FieldLayout.Length, MapLength - 2 * MapPadding);
        var frame = Panel(d, "FieldMap", panel, TopLeft, TopLeft, new Vector2(30, -112), inner + new Vector2(2 * MapPadding), HudPalette.MapRim);
        Quiet(frame);
        var map = frame.AddComponent<FieldMap>();
        map.focus = focus;
        map.fieldWidth = FieldLayout.Width;
        map.fieldLength = FieldLayout.Length;
        map.padding = MapPadding;
        var grass = Widget(d, "Grass", frame.transform, Middle, Middle, Vector2.Zero, inner);
        Quiet(grass, HudPalette.Map);
        // The centre line and the lines a quarter of the way from each end, as chalked on the field.
        foreach (var (name, along) in new[] { ("Centre", 0.5f), ("QuarterLine", 0.25f), ("QuarterLine", 0.75f) })
            Quiet(Widget(d, name, grass.transform, new Vector2(0.5f, along), Middle, Vector2.Zero, new Vector2(inner.X, 2f)), HudPalette.MapLine);
        var mouth = FieldLayout.GoalMouth / FieldLayout.Width * inner.X;
        map.goalOne = Mark(d, "GoalOne", frame.transform, new Vector2(mouth + 8, 9), Palette.Team1, null);
        map.goalTwo = Mark(d, "GoalTwo", frame.transform, new Vector2(mouth + 8, 9), Palette.Team2, null);
        map.riderLayer = Fill(d, "Riders", frame.transform).GetComponent<RectTransform>();
        var ball = Mark(d, "Ball", frame.transform, new Vector2(15, 15), HudPalette.BallRim, "Dot");
        Quiet(Fill(d, "Core", ball.transform, 2.5f), HudPalette.Ball, "Dot");
        map.ball = ball;
        map.localMark = Mark(d, "LocalRider", frame.transform, new Vector2(map.localSize, map.localSize), Palette.TextLight, "Arrow");
        map.localMark.gameObject.SetActive(false);
    }

    private static void BuildBallPointer(Device d, MatchFocus focus, Transform panel)
    {
        var layer = Fill(d, "BallPointer", panel);
        var pointer = layer.AddComponent<BallPointer>();
        pointer.focus = focus;
        var arrow = Mark(d, "BallArrow", layer.transform, new Vector2(78, 78), HudPalette.Ball, "Arrow");
        pointer.arrow = arrow;
        // The distance sits in the arrow's middle, upright whatever way the arrow turns.
        pointer.distanceText = Label(d, "Distance", layer.transform, Vector2.Zero, Middle, Vector2.Zero, new Vector2(140, 40), "", 26, Palette.TextLight);
        pointer.distanceText.transform.SetParent(arrow.transform, worldPositionStays: false);
        pointer.distanceText.rectTransform.SetAnchorsAndPivot(new Vector2(0.5f, -0.05f), new Vector2(0.5f, 1f));
        arrow.gameObject.SetActive(false);
        var mark = Mark(d, "BallMark", layer.transform, new Vector2(34, 34), HudPalette.Ball, "Arrow");
        mark.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); // points down at the ball
        mark.gameObject.SetActive(false);
        pointer.overheadMark = mark;
    }

    private static GoalBanner BuildBanner(Device d, GameplayManager gm, Transform panel)
    {
        var holder = Widget(d, "GoalBanner", panel, new Vector2(0.5f, 0.7f), Middle, Vector2.Zero, new Vector2(760, 230));
        var banner = Panel(d, "Banner", holder.transform, Middle, Middle, Vector2.Zero, new Vector2(760, 230), HudPalette.Banner);
        Quiet(banner);
        var script = holder.AddComponent<GoalBanner>();
        script.match = gm;
        script.banner = banner;
        script.titleText = Label(d, "Title", banner.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(740, 120), GoalBanner.Title, 96, Palette.ButtonGold, style: FontStyle.Bold);
        script.teamText = Label(d, "Team", banner.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(740, 70), "", 52, Palette.TextLight, style: FontStyle.Bold);
        var bar = Widget(d, "TeamBar", banner.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(420, 8));
        script.teamBar = Quiet(bar, Palette.Team1);
        script.sound = holder.AddComponent<AudioSource>();
        script.sound.clip = GameSounds.Goal();
        script.sound.playOnAwake = false;
        banner.SetActive(false);
        if (gm.playerTeamText is not null) script.playerScore = gm.playerTeamText.gameObject.AddComponent<ScorePulse>();
        if (gm.rivalTeamText is not null) script.rivalScore = gm.rivalTeamText.gameObject.AddComponent<ScorePulse>();
        return script;
    }

    /// <summary>Both teams' goals under the winner text, each side on a bar of its team's colour.</summary>
    public static void BuildFinalScore(Device d, GameplayManager gm, Transform over)
    {
        var row = Widget(d, "FinalScore", over, Middle, Middle, new Vector2(0, 200), new Vector2(1000, 110));
        var score = row.AddComponent<FinalScore>();
        score.match = gm;
        score.leftText = Label(d, "Left", row.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(470, 100), "", 64, Palette.TextLight, TextAnchor.MiddleRight, FontStyle.Bold);
        score.rightText = Label(d, "Right", row.transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(470, 100), "", 64, Palette.TextLight, TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(d, "Dash", row.transform, Middle, Middle, Vector2.Zero, new Vector2(60, 100), "-", 64, Palette.TextLight);
        score.leftBar = Quiet(Widget(d, "LeftBar", row.transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(60, -6), new Vector2(410, 8)), Palette.Team1);
        score.rightBar = Quiet(Widget(d, "RightBar", row.transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-60, -6), new Vector2(410, 8)), Palette.Team2);
    }

    private static RectTransform Mark(Device d, string name, Transform parent, Vector2 size, Color colour, string? sprite)
    {
        var go = Widget(d, name, parent, Vector2.Zero, Middle, Vector2.Zero, size);
        Quiet(go, colour, sprite);
        return go.GetComponent<RectTransform>()!;
    }

    /// <summary>A picture that lets the pointer through.</summary>
    private static Image Quiet(GameObject widget, Color colour, string? sprite = null)
    {
        var image = Image(widget, colour, sprite);
        image.raycastTarget = false;
        return image;
    }

    private static void Quiet(GameObject widget)
    {
        if (widget.GetComponent<Image>() is { } image) image.raycastTarget = false;
    }
}
