/*
 * Lays out one example of each widget over a 3D backdrop, with several set to a state that is
 * worth looking at. Build makes the world first, then a canvas with a left-hand panel, a room list
 * at the top right and a joystick at the bottom right. The helpers each build one widget under the
 * parent they are given. Two small behaviours at the end keep things alive after building: one
 * moves the fill bar, the other focuses the name field.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;

namespace Polo.Desktop.Scenes;

/// <summary>Every widget over a small 3D scene, to check their looks and states by eye.</summary>
internal static class GalleryScene
{
    private static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.82f);
    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    private static readonly Color Accent = new(0.16f, 0.55f, 0.92f);
    private static readonly Color Dark = new(0.2f, 0.22f, 0.27f);

    public static void Build(Device device)
    {
        World(device);
        var canvas = UiKit.Canvas(device, "Canvas");
        // Anchor and pivot are both the top left corner, so negative y moves down. In the
        // 1920x1080 space the panel spans x 40 to 800 and 40 to 1040 below the top edge. Most
        // children of the panel use the same scheme.
        var left = UiKit.Node(canvas, "Left", new(0, 1), new(40, -40), new(760, 1000), new(0, 1));
        UiKit.Image(left, PanelColour);
        UiKit.Label(UiKit.Node(left, "Title", new(0, 1), new(30, -20), new(700, 80), new(0, 1)), "Widget gallery", 60, TextAnchor.MiddleLeft, Ink, FontStyle.Bold);

        var box = UiKit.Node(left, "Alignments", new(0, 1), new(30, -120), new(700, 200), new(0, 1));
        UiKit.Image(box, Dark);
        // Three labels share the box; each fills it whole, so only their alignment keeps them
        // apart.
        UiKit.Label(box, "Upper left, 26", 26, TextAnchor.UpperLeft, Ink);
        UiKit.Label(box, "Middle centre, 40", 40, TextAnchor.MiddleCenter, Ink, FontStyle.Bold);
        UiKit.Label(box, "Lower right, 20 — àéîõü £ ©", 20, TextAnchor.LowerRight, Ink);

        var bar = UiKit.Node(left, "FillBar", new(0, 1), new(30, -350), new(700, 44), new(0, 1));
        UiKit.Image(bar, Dark, "Square");
        var fill = UiKit.Image(UiKit.Fill(bar, "Fill"), new Color(0.95f, 0.7f, 0.15f), "Square");
        fill.type = ImageType.Filled;
        // Only the starting amount: FillCycler overwrites it on its first update.
        fill.fillAmount = 0.65f;
        fill.raycastTarget = false;
        bar.AddComponent<FillCycler>().image = fill;

        // Buttons are placed by their centre, unlike the nodes above: x 210 with width 340 spans
        // 40 to 380, and the locked one at 570 spans 400 to 740, leaving a gap of 20.
        var play = UiKit.Button(left, "Play", "Play", new(0, 1), new(210, -460), new(340, 90), Accent);
        // Stronger than the default tints, so hover and press are plain to see here.
        play.colors = new ColorBlock(new Color(0.8f, 0.8f, 0.8f), Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
        var chime = play.gameObject.AddComponent<AudioSource>();
        chime.clip = ClipSynth.Coin();
        play.onClick.AddListener(chime.Play);
        var locked = UiKit.Button(left, "Locked", "Locked", new(0, 1), new(570, -460), new(340, 90), Accent);
        locked.interactable = false;

        ToggleRow(left);
        NameField(left);

        // No pivot is passed, so this is placed by its centre too: 380 with width 640 spans 60 to
        // 700. The label below is fixed text, so its 40 % has to be changed together with the
        // value here.
        var sliderGo = UiKit.Node(left, "Volume", new(0, 1), new(380, -800), new(640, 48));
        var slider = sliderGo.AddComponent<Slider>();
        slider.value = 0.4f;
        UiKit.Label(UiKit.Node(left, "VolumeLabel", new(0, 1), new(30, -840), new(640, 50), new(0, 1)), "Slider at 40 %", 26, TextAnchor.UpperLeft, Ink);

        RoomList(canvas);
        Stick(canvas);
    }

    private static void World(Device device)
    {
        SceneKit.Camera(device, new Vector3(2.5f, 5, -9), new Vector3(2.5f, 1.5f, 2), new Color(0.55f, 0.75f, 0.95f));
        SceneKit.Sun(device);
        SceneKit.Field(device, 40, 40, 8);
        RiderFigure.Build(device, "Rider", new Vector3(4, 0, 1), -30, new Color(0.85f, 0.2f, 0.2f));
        var ball = SceneKit.Primitive(device, "Ball", PrimitiveType.Sphere, Color.White, null, new Vector3(1.5f, 0.9f, -1.5f), new Vector3(0.45f));
        var line = ball.AddComponent<LineRenderer>();
        line.widthMultiplier = 0.08f;
        line.positionCount = 8;
        var from = new Vector3(4.6f, 1.0f, 1.6f);
        // Dividing by 7, one less than the point count, puts the first point at the start and the
        // last on the ball. The sine lifts the middle into an arc, 0 at both ends and about 0.78
        // at point 3.
        for (var i = 0; i < 8; i++) line.SetPosition(i, Vector3.Lerp(from, ball.transform.position, i / 7f) + new Vector3(0, MathF.Sin(i / 7f * MathF.PI) * 0.8f, 0));
        var g = new Gradient();
        // The first list holds colours and the second alphas, each with its place along the line:
        // yellow and solid at the start, red and a quarter opaque at the ball.
        g.SetKeys([new(Color.Yellow, 0), new(Color.Red, 1)], [new(1f, 0), new(0.25f, 1)]);
        line.colorGradient = g;
    }

    private static void ToggleRow(GameObject left)
    {
        var row = UiKit.Node(left, "Sound", new(0, 1), new(30, -560), new(700, 70), new(0, 1));
        var boxGo = UiKit.Node(row, "Box", new(0, 0.5f), new(35, 0), new(60, 60));
        UiKit.Image(boxGo, Ink);
        var check = UiKit.Image(UiKit.Fill(boxGo, "Checkmark", 6), new Color(0.1f, 0.6f, 0.25f), "Checkmark");
        check.raycastTarget = false;
        var toggle = row.AddComponent<Toggle>();
        // The toggle deals with two graphics: the box is its target, the one that takes state
        // tints, and the check mark is the one that stands for on.
        toggle.targetGraphic = boxGo.GetComponent<Image>();
        toggle.graphic = check;
        toggle.isOn = true;
        UiKit.Label(UiKit.Node(row, "Caption", new(0, 0.5f), new(100, 0), new(500, 60), new(0, 0.5f)), "Toggle (on)", 34, TextAnchor.MiddleLeft, Ink);
    }

    private static void NameField(GameObject left)
    {
        var fieldGo = UiKit.Node(left, "Name", new(0, 1), new(30, -650), new(700, 80), new(0, 1));
        UiKit.Image(fieldGo, Ink);
        // The typed text and the hint occupy the same inset, 668 by 48 after the 16 margin, so the
        // hint sits exactly where typing begins.
        var text = UiKit.Label(UiKit.Fill(fieldGo, "TextArea", 16), "", 36, TextAnchor.MiddleLeft, Color.Black);
        var hint = UiKit.Label(UiKit.Fill(fieldGo, "Placeholder", 16), "Player name", 36, TextAnchor.MiddleLeft, Color.Gray);
        var field = fieldGo.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = 16;
        // Set once the text component and the limit are in place; its 5 characters fit within the
        // 16.
        field.text = "Rider";
        fieldGo.AddComponent<FocusOnStart>().field = field;
    }

    private static void RoomList(GameObject canvas)
    {
        var view = UiKit.Node(canvas, "Rooms", new(1, 1), new(-40, -40), new(560, 620), new(1, 1));
        UiKit.Image(view, PanelColour);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Each row takes 84, its height of 72 plus the spacing of 12, so 15 rows and the extra 20
        // make 1280. That is 660 more than the view shows, which gives the list something to
        // scroll. Changing the row count, height or spacing means changing this sum.
        var content = UiKit.Node(view, "Content", new(0, 1), Vector2.Zero, new(560, 15 * 84 + 20), new(0, 1));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12;
        layout.padding.left = layout.padding.right = layout.padding.top = 14;
        for (var i = 1; i <= 15; i++)
        {
            // Position and width start at zero, leaving the placing to the layout group; only the
            // height is given.
            var row = UiKit.Node(content, $"Room{i}", new(0, 1), Vector2.Zero, new(0, 72));
            UiKit.Image(row, i % 2 == 0 ? Dark : new Color(0.26f, 0.29f, 0.36f));
            row.AddComponent<Polo.Engine.Ui.Button>();
            // The count runs from 1 to 4 and never shows an empty room: room 1 reads 2/4, room 3
            // reads 4/4 and room 4 reads 1/4.
            UiKit.Label(UiKit.Fill(row, "Caption", 18), $"Room {i}   {i % 4 + 1}/4 riders", 30, TextAnchor.MiddleLeft, Ink);
        }
        scroll.content = content.GetComponent<RectTransform>();
        scroll.verticalNormalizedPosition = 0.85f;
    }

    private static void Stick(GameObject canvas)
    {
        // Neither node gets an Image, so WidgetPainter draws both as plain circles. The handle is
        // placed at (60, 45), 75 units from the centre and half the base's radius, to show the
        // stick pushed.
        var bg = UiKit.Node(canvas, "Joystick", new(1, 0), new(-260, 240), new(300, 300));
        var handle = UiKit.Node(bg, "Handle", new(0.5f, 0.5f), new(60, 45), new(120, 120));
        var stick = bg.AddComponent<Joystick>();
        stick.handle = handle.GetComponent<RectTransform>();
        stick.DeadZone = 0.1f;
    }
}

/// <summary>Runs a filled image up and down so the fill can be watched.</summary>
internal sealed class FillCycler : MonoBehaviour
{
    public Image? image;

    public override void Update()
    {
        // Swings between 0.2 and 0.9, never quite empty or full, about once every 7.9 seconds.
        // Unscaled time keeps it moving when the game's time scale is zero.
        if (image is not null) image.fillAmount = 0.55f + 0.35f * MathF.Sin(Time.unscaledTime * 0.8f);
    }
}

/// <summary>Gives a field the keyboard at start, so its caret shows.</summary>
internal sealed class FocusOnStart : MonoBehaviour
{
    public InputField? field;

    /// <summary>
    /// Build assigns the field only after AddComponent has returned, so the focus waits for Start;
    /// with no field set nothing happens.
    /// </summary>
    public override void Start() => field?.ActivateInputField();
}
