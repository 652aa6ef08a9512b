using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Scenes.Menu;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Profile;

/// <summary>Options > Display and Options > Controls in the real menu, over a profile kept in a file.</summary>
public sealed class DisplayAndControlsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "polo-options-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> open = [];

    public DisplayAndControlsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        foreach (var o in Enumerable.Reverse(open)) o.Dispose();
        SqliteCleanup();
        Directory.Delete(folder, recursive: true);
    }

    private static void SqliteCleanup() => Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

    private IPreferenceStore Store()
    {
        var log = new Log("test");
        var store = SqlitePreferenceStore.Open(Path.Combine(folder, ProfilePaths.StoreFileName), log);
        open.Add(log);
        open.Add(store);
        return store;
    }

    private (Device Device, ScriptedInput Input) Menu(IPreferenceStore prefs)
    {
        var d = new Device(new DeviceOptions { Name = "menu", Prefs = prefs });
        open.Add(d);
        var input = new ScriptedInput();
        d.Input.Source = input;
        GameContent.Register(d);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        d.Step();
        return (d, input);
    }

    private static Transform Open(Device d, string panel)
    {
        var screen = d.Roots.First(r => r.name == MenuScene.CanvasName).transform.Find($"{MenuScene.DesktopName}/{panel}")!;
        screen.gameObject.SetActive(true);
        d.Step();
        return screen;
    }

    private static void Click(Device d, ScriptedInput input, Transform widget)
    {
        var at = widget.GetComponent<RectTransform>()!.GetScreenCenter();
        input.PressPointer(at).NextFrame().ReleasePointer().NextFrame();
        d.Step(); d.Step(); d.Step();
    }

    private static Transform Find(Transform root, string name) =>
        root.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.name == name).transform;

    private static string Value(Transform root, string button) => Find(root, button).GetComponentInChildren<Text>()!.text;

    [Fact]
    public void What_the_screens_choose_is_stored_and_read_back_on_the_next_start()
    {
        var (d, input) = Menu(Store());
        var display = Open(d, DisplayScreen.PanelName);
        Click(d, input, Find(display, "SizeButton"));      // 1280 x 720 -> 1600 x 900
        Click(d, input, Find(display, "FrameCapButton"));  // 60 -> 120
        Click(d, input, Find(display, "FrameCapButton"));  // 120 -> uncapped
        Click(d, input, Find(display, "UiScaleButton"));   // 100 % -> 70 %, round to the smallest
        Click(d, input, Find(display, "Fullscreen"));
        Click(d, input, Find(display, "Vsync"));
        Assert.Equal(6, d.Require<DisplaySettings>("a test").Revision);

        var controls = Open(d, ControlsScreen.PanelName);
        Click(d, input, Find(controls, "HitButton"));
        Assert.Equal(ControlsOptions.Waiting, Value(controls, "HitButton"));
        input.TapKey(Key.G).NextFrame();
        d.Step(); d.Step();
        Click(d, input, Find(controls, "StickButton"));
        Click(d, input, Find(controls, "PadHitButton"));
        Assert.Equal(("G", "Right stick", "Right (B)"), (Value(controls, "HitButton"), Value(controls, "StickButton"), Value(controls, "PadHitButton")));

        foreach (var o in Enumerable.Reverse(open)) o.Dispose();
        open.Clear();
        SqliteCleanup();

        var (again, _) = Menu(Store());
        var shown = again.Require<DisplaySettings>("a test");
        Assert.Equal((1600, 900, DisplaySettings.Uncapped, 0.7f, true, false), (shown.Width, shown.Height, shown.FrameCap, shown.UiScale, shown.Fullscreen, shown.Vsync));
        var keys = again.Require<ControlBindings>("a test");
        Assert.Equal((Key.G, PadStick.Right, GamepadButton.East, Key.W), (keys.KeyFor(GameAction.Hit), keys.Stick, keys.PadHit, keys.KeyFor(GameAction.RideUp)));
        display = Open(again, DisplayScreen.PanelName);
        Assert.Equal(("1600 x 900", "Uncapped", "70 %"), (Value(display, "SizeButton"), Value(display, "FrameCapButton"), Value(display, "UiScaleButton")));
        Assert.True(Find(display, "Fullscreen").GetComponent<Toggle>()!.isOn);
        Assert.False(Find(display, "Vsync").GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void Escape_can_be_bound_without_asking_to_quit_and_a_key_in_use_changes_places()
    {
        var (d, input) = Menu(new MemoryPreferenceStore());
        var controls = Open(d, ControlsScreen.PanelName);
        Click(d, input, Find(controls, "RideLeftButton"));
        input.TapKey(Key.Escape).NextFrame();
        d.Step(); d.Step();
        Assert.False(d.FindObjectOfType<QuitPrompt>()!.box!.Showing);
        var keys = d.Require<ControlBindings>("a test");
        Assert.Equal((Key.Escape, Key.A), (keys.KeyFor(GameAction.RideLeft), keys.KeyFor(GameAction.Pause)));
        Assert.Equal(("Escape", "A"), (Value(controls, "RideLeftButton"), Value(controls, "PauseButton")));

        // Once bound, Escape asks again.
        input.TapKey(Key.Escape).NextFrame();
        d.Step(); d.Step();
        Assert.True(d.FindObjectOfType<QuitPrompt>()!.box!.Showing);
        input.TapKey(Key.Escape).NextFrame();
        d.Step(); d.Step();

        Click(d, input, Find(controls, "ResetButton"));
        Assert.Equal((Key.A, Key.Escape), (keys.KeyFor(GameAction.RideLeft), keys.KeyFor(GameAction.Pause)));
    }

    [Theory]
    // key, stored text (ints and floats as their text), then what is read: the default
    [InlineData("Display.Width", "50")]
    [InlineData("Display.Height", "100000")]
    [InlineData("Display.FrameCap", "45")]
    [InlineData("Display.UiScale", "NaN")]
    [InlineData("Display.UiScale", "1.25")]    // more than fits
    [InlineData("Display.X", "9999999")]
    [InlineData("Controls.Hit", "Bogus")]
    [InlineData("Controls.Hit", "0")]
    [InlineData("Controls.Hit", "W")]          // one key for two actions
    [InlineData("Controls.PadStick", "Middle")]
    [InlineData("Controls.PadHit", "Start")]   // not a hit button
    public void A_stored_value_out_of_its_range_reads_as_the_default(string key, string text)
    {
        var prefs = new MemoryPreferenceStore();
        if (key is "Display.X") prefs.SetInt("Display.Y", 0);
        if (key.StartsWith("Controls.", StringComparison.Ordinal)) prefs.SetString(key, text);
        else if (key is "Display.UiScale") prefs.SetFloat(key, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
        else prefs.SetInt(key, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));

        var display = DisplaySettings.Load(prefs);
        Assert.Equal((DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight, 60, 1f, ((int, int)?)null),
            (display.Width, display.Height, display.FrameCap, display.UiScale, display.Position));
        var keys = ControlBindings.Load(prefs);
        Assert.Equal((Key.F, Key.W, PadStick.Left, GamepadButton.South), (keys.KeyFor(GameAction.Hit), keys.KeyFor(GameAction.RideUp), keys.Stick, keys.PadHit));
    }
}
