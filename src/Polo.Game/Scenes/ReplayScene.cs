using System.Numerics;
using Polo.Engine;
using Polo.Engine.Replay;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Replay;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// The recording viewer: the recorded meshes on an empty stage, the sun of the match, the score
/// and clock at the top, and a bar at the foot to pause, jump, change the speed, seek and change
/// the camera. The recording comes as the device's <see cref="DrawnHistory"/> service.
/// </summary>
public static class ReplayScene
{
    public const int Index = 50;
    public const string Name = "Replay";
    public const string KeysHint = "Space pause   Left/Right 5 s   Up/Down speed   R restart   C camera   Esc quit";

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    public static void Register(Device device) => device.Scenes.Register(Index, Name, Build);

    public static void Build(Device d)
    {
        var viewer = new GameObject(d, "ReplayViewer").AddComponent<ReplayViewer>();
        viewer.history = d.GetService<DrawnHistory>();
        viewer.stage = new GameObject(d, "ReplayStage").transform;
        viewer.view = Camera(d, new Vector3(-FieldLayout.HalfWidth - 38, 44, 0), new Vector3(6, 0, 0), Palette.Sky, 55f);
        MatchScene.BuildSun(d);

        var canvas = Canvas(d, "ReplayCanvas", 1);
        var board = Panel(d, "Scoreboard", canvas.transform, TopCentre, TopCentre, new Vector2(0, -20), new Vector2(900, 130), Palette.PanelDark, null);
        viewer.scoreText = Label(d, "Score", board.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(880, 64), "", 46, Palette.TextLight, style: FontStyle.Bold);
        viewer.clockText = Label(d, "Clock", board.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(300, 56), "", 44, Palette.ButtonGold);
        Label(d, "Title", canvas.transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30, -30), new Vector2(400, 70), "REPLAY", 52, Palette.ButtonGold, TextAnchor.MiddleLeft, FontStyle.Bold);

        var bar = Panel(d, "Controls", canvas.transform, BottomCentre, BottomCentre, new Vector2(0, 20), new Vector2(1800, 200), Palette.PanelDark, null);
        var t = bar.transform;
        viewer.seek = Slider(d, "Seek", t, TopCentre, TopCentre, new Vector2(0, -20), new Vector2(1740, 44), 0f);
        var x = 30f;
        Button Add(string name, string caption, float width, Action click)
        {
            var b = Button(d, name, t, MiddleLeft, MiddleLeft, new Vector2(x, -10), new Vector2(width, 76), caption, Palette.RowDark, 36);
            b.onClick.AddListener(() => click());
            x += width + 16;
            return b;
        }
        Add("RestartButton", "|<", 100, viewer.Restart);
        Add("BackButton", "<<", 100, viewer.Back);
        viewer.pauseCaption = Add("PauseButton", "Pause", 180, viewer.TogglePause).GetComponentInChildren<Text>();
        Add("ForwardButton", ">>", 100, viewer.Forward);
        Add("SlowerButton", "-", 80, viewer.Slower);
        viewer.speedText = Label(d, "Speed", t, MiddleLeft, MiddleLeft, new Vector2(x, -10), new Vector2(120, 76), "1x", 40, Palette.ButtonGold, style: FontStyle.Bold);
        x += 136;
        Add("FasterButton", "+", 80, viewer.Faster);
        viewer.cameraCaption = Add("CameraButton", "Camera", 360, viewer.ToggleCamera).GetComponentInChildren<Text>();
        viewer.timeText = Label(d, "Time", t, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30, -10), new Vector2(300, 76), "", 40, Palette.TextLight, TextAnchor.MiddleRight);
        Label(d, "Keys", t, BottomCentre, BottomCentre, new Vector2(0, 8), new Vector2(1740, 40), KeysHint, 26, Palette.TextLight);
    }
}
