/*
 * Lays out sample widgets over a small 3D scene for checking by eye. Build runs once: World sets
 * up camera, light, lawn, rider and ball, then a canvas receives the left-hand column, and
 * RoomList, Stick and Arrows add their own parts at other edges of that canvas. Most values are
 * fixed samples; movement comes from components attached here, such as FillCycler on the bar. The
 * helpers share only the colours and constants at the top and do not depend on each other's
 * results.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Scenes.Kit;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Showcase;

/// <summary>Every widget over a small 3D scene, to check their looks and states by eye.</summary>
public static class GalleryScene
{
    private static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.82f);
    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    private static readonly Color Accent = new(0.16f, 0.55f, 0.92f);
    private static readonly Color Dark = new(0.2f, 0.22f, 0.27f);
    private static readonly Color Tick = new(0.1f, 0.6f, 0.25f);
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// RowHeight, RowSpacing and ListPadding feed both the rows and the height worked out in
    /// RoomList, so a change here carries through to both.
    /// </summary>
    public const int RoomRows = 15;
    private const float RowHeight = 72f, RowSpacing = 12f, ListPadding = 14f;

    public static void Build(Device d)
    {
        World(d);
        var canvas = Canvas(d, "Canvas").transform;
        // Offsets in this column run down from the panel's top left corner. Widgets with the
        // Middle pivot are placed by their centre instead, so Play at y = -460 with a height of 90
        // spans -415 to -505.
        var left = Panel(d, "Left", canvas, TopLeft, TopLeft, new(40, -40), new(760, 1000), PanelColour).transform;
        Label(d, "Title", left, TopLeft, TopLeft, new(30, -20), new(700, 80), "Widget gallery", 60, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);

        // Three captions share one box, each with its own alignment, so they land in different
        // places without offsets. The last one also exercises accented letters and symbols.
        var box = Panel(d, "Alignments", left, TopLeft, TopLeft, new(30, -120), new(700, 200), Dark).transform;
        Caption(box, "Upper left, 26", 26, Ink, TextAnchor.UpperLeft);
        Caption(box, "Middle centre, 40", 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Caption(box, "Lower right, 20 — àéîõü £ ©", 20, Ink, TextAnchor.LowerRight);

        var bar = Panel(d, "FillBar", left, TopLeft, TopLeft, new(30, -350), new(700, 44), Dark, "Square");
        var fill = Image(Fill(d, "Fill", bar.transform), new Color(0.95f, 0.7f, 0.15f), "Square");
        fill.type = ImageType.Filled;
        // Seen only until FillCycler first updates; from then on the fill swings between 0.2 and
        // 0.9 (0.55 plus or minus 0.35).
        fill.fillAmount = 0.65f;
        fill.raycastTarget = false;
        bar.AddComponent<FillCycler>().image = fill;

        var play = Button(d, "Play", left, TopLeft, Middle, new(210, -460), new(340, 90), "Play", Accent, 40, "Button", FontStyle.Bold);
        // Stronger than the default tints, so hover and press are plain to see here.
        play.colors = new ColorBlock(new Color(0.8f, 0.8f, 0.8f), Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
        // The sound source sits on the button's own object, and the click calls its Play directly.
        var chime = play.gameObject.AddComponent<AudioSource>();
        chime.clip = GameSounds.Coin();
        play.onClick.AddListener(chime.Play);
        var locked = Button(d, "Locked", left, TopLeft, Middle, new(570, -460), new(340, 90), "Locked", Accent, 40, "Button", FontStyle.Bold);
        // Same look as Play but not interactable, so the two states can be compared side by side.
        locked.interactable = false;

        Toggle(d, "Sound", left, TopLeft, TopLeft, new(30, -560), new(700, 70), "Toggle (on)", 34, Ink, Tick, isOn: true);
        var field = InputField(d, "Name", left, TopLeft, TopLeft, new(30, -650), new(700, 80), "Player name", 36, Ink, characterLimit: 16);
        // Five characters, well inside the limit of 16, so there is room to type more.
        // FocusOnStart then activates the field when the scene starts.
        field.text = "Rider";
        field.gameObject.AddComponent<FocusOnStart>().field = field;

        Slider(d, "Volume", left, TopLeft, Middle, new(380, -800), new(640, 48), 0.4f);
        // Fixed text that describes the slider's starting value, so it must be changed together
        // with the 0.4 above.
        Label(d, "VolumeLabel", left, TopLeft, TopLeft, new(30, -840), new(640, 50), "Slider at 40 %", 26, Ink, TextAnchor.UpperLeft);

        RoomList(d, canvas);
        Stick(d, canvas);
        Arrows(d, canvas);
    }

    private static void World(Device d)
    {
        SceneKit.Camera(d, new Vector3(2.5f, 5, -9), new Vector3(2.5f, 1.5f, 2), Palette.Sky);
        Sun(d);
        Lawn(d, 40, 40, 8);
        var rider = RiderTemplates.BuildFigure(d, "Rider", Palette.Team1, Palette.Coat);
        rider.transform.position = new Vector3(4, 0, 1);
        rider.transform.rotation = Quat.Euler(0, -30, 0);
        var ball = Shape(d, "Ball", null, PrimitiveType.Sphere, new Vector3(1.5f, 0.9f, -1.5f), new Vector3(0.45f), Palette.BallWhite);
        var line = ball.AddComponent<LineRenderer>();
        line.widthMultiplier = 0.08f;
        // The count must match the loop below, which sets points 0 to 7. Dividing by 7 rather than
        // 8 makes the last point land exactly on the ball.
        line.positionCount = 8;
        var from = new Vector3(4.6f, 1.0f, 1.6f);
        // A straight line from near the rider to the ball, lifted by a half sine wave: nothing at
        // either end and about 0.78 at points 3 and 4. The lift is added after the interpolation,
        // so the ends stay put.
        for (var i = 0; i < 8; i++) line.SetPosition(i, Vector3.Lerp(from, ball.transform.position, i / 7f) + new Vector3(0, MathF.Sin(i / 7f * MathF.PI) * 0.8f, 0));
        var g = new Gradient();
        // Colour and alpha have separate keys: yellow to red, and opaque to a quarter at the ball.
        g.SetKeys([new(Color.Yellow, 0), new(Color.Red, 1)], [new(1f, 0), new(0.25f, 1)]);
        line.colorGradient = g;
    }

    private static void RoomList(Device d, Transform canvas)
    {
        var topRight = new Vector2(1, 1);
        // Each row brings one gap, but the last needs none, so one spacing is taken off: 15 * 84 +
        // 28 - 12 = 1276. That is more than the view's 620, so the list has something to scroll.
        var height = RoomRows * (RowHeight + RowSpacing) + 2 * ListPadding - RowSpacing;
        var scroll = ScrollList(d, "Rooms", canvas, topRight, topRight, new(-40, -40), new(560, 620), PanelColour, height, RowSpacing, ListPadding);
        var content = scroll.content!.transform;
        for (var i = 1; i <= RoomRows; i++)
        {
            // Only the height is given; position and width are left at zero.
            var row = Widget(d, $"Room{i}", content, TopLeft, Middle, Vector2.Zero, new(0, RowHeight));
            Image(row, i % 2 == 0 ? Dark : new Color(0.26f, 0.29f, 0.36f), "Panel");
            row.AddComponent<Button>();
            // The sample rider count cycles through 1 to 4: room 3 shows 4/4 and room 4 shows 1/4.
            Caption(row.transform, $"Room {i}   {i % 4 + 1}/4 riders", 30, Ink, TextAnchor.MiddleLeft, margin: 18);
        }
        // Set between the two ends of the range, so the list opens partly scrolled. It comes after
        // the rows are in place.
        scroll.verticalNormalizedPosition = 0.85f;
    }

    /// <summary>The arrow look turned a quarter and an eighth at a time: up, then counter-clockwise.</summary>
    private static void Arrows(Device d, Transform canvas)
    {
        // Arrows 0 to 3 turn by 0, 90, 180 and 270 degrees, and arrow 4 by 45. Centres run from x
        // = -160 to 200 in steps of 90, which leaves 20 units between neighbours.
        for (var i = 0; i < 5; i++)
        {
            var arrow = Widget(d, $"Arrow{i}", canvas, new(0.5f, 0f), Middle, new(-160 + i * 90, 80), new(70, 70));
            Image(arrow, Palette.BallOrange, "Arrow").raycastTarget = false;
            arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i < 4 ? i * MathF.PI / 2f : MathF.PI / 4f);
        }
    }

    private static void Stick(Device d, Transform canvas)
    {
        var bg = Widget(d, "Joystick", canvas, new(1, 0), Middle, new(-260, 240), new(300, 300));
        // Placed 75 units off centre (60 across, 45 up), half of the base's 150 radius, so the
        // stick is laid out as if pushed.
        var handle = Widget(d, "Handle", bg.transform, Middle, Middle, new(60, 45), new(120, 120));
        var stick = bg.AddComponent<Joystick>();
        stick.handle = handle.GetComponent<RectTransform>();
        stick.DeadZone = 0.1f;
    }
}
