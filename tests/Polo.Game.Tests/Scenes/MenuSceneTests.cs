using Microsoft.Data.Sqlite;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Menu;
using Polo.Game.Tests.Support;
using Polo.Game.Ui;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Scenes;

public sealed class MenuSceneTests : IDisposable
{
    /// <summary>
    /// Devices made by the tests, disposed of together after each test whether it passed or not.
    /// </summary>
    private readonly List<Device> devices = [];

    public void Dispose()
    {
        foreach (var d in devices) d.Dispose();
    }

    /// <summary>
    /// The screen size and input source are set before the scene loads, so the scene is built for
    /// that window. The single step lets its objects run a first frame before a test looks at them.
    /// </summary>
    private (Device Device, ScriptedInput Input) Menu(IPreferenceStore? prefs = null, int width = 1920, int height = 1080)
    {
        var d = new Device(new DeviceOptions { Name = "menu", Prefs = prefs ?? new MemoryPreferenceStore() });
        devices.Add(d);
        d.Screen.Width = width;
        d.Screen.Height = height;
        var input = new ScriptedInput();
        d.Input.Source = input;
        GameContent.Register(d);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        d.Step();
        return (d, input);
    }

    /// <summary>
    /// The path is relative to the canvas. Panels that are switched off are found as well, and a
    /// missing object throws with its path instead of returning null.
    /// </summary>
    private static Transform At(Device d, string path) => d.Roots.First(r => r.name == MenuScene.CanvasName).transform.Find(path)
        ?? throw new InvalidOperationException("no " + path);

    /// <summary>A person's click on a widget: press, then release a frame later.</summary>
    private static void Click(Device d, ScriptedInput input, Transform widget)
    {
        var at = widget.GetComponent<RectTransform>()!.GetScreenCenter();
        input.PressPointer(at).NextFrame().ReleasePointer().NextFrame();
        // One step for the press, one for the release and one more for what the click sets going.
        d.Step(); d.Step(); d.Step();
    }

    private static WelcomeScreen Home(Device d) => d.GetInstance<WelcomeScreen>()!;

    /// <summary>
    /// Gathered in a tuple so that two states of the home screen can be compared by value in a
    /// single assertion.
    /// </summary>
    private static (string, string, string, bool, bool, bool) Values(WelcomeScreen h) =>
        (h.playerName!.text, h.teamSize!.text, h.maxWait!.text, h.allowJoin!.isOn, h.startWhen!.isOn, h.dontPlayMusic!.isOn);

    [Fact]
    public void The_scene_has_the_layout_other_parts_look_up_by_name()
    {
        var (d, _) = Menu();
        var first = d.FindObjectOfType<Canvas>()!.gameObject;
        Assert.Equal(MenuScene.CanvasName, first.name);
        Assert.Same(first.GetComponent<MenuBar>(), d.FindObjectOfType<MenuBar>());
        Assert.Single(d.FindObjectsOfType<MenuBar>());
        Assert.Single(d.FindObjectsOfType<DesktopManager>());
        var desktop = At(d, "DesktopPanel");
        Assert.Same(first.transform, desktop.parent);
        Assert.NotNull(desktop.GetComponent<DesktopManager>());
        Assert.NotNull(d.Find("MenuBar/DesktopPanel/HomePanel")!.GetComponent<HomePanel>());
        // The waiting room has to be the last child of the desktop, so a panel added later must go
        // in before it.
        Assert.Same(At(d, "DesktopPanel/WaitingRoomPanel"), desktop.GetChild(desktop.childCount - 1));
        foreach (var place in new[] { HomeScreen.GiftPlaceName, HomeScreen.VideoPlaceName }) Assert.NotNull(At(d, "DesktopPanel/HomePanel").GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.name == place));
        // Only the home screen shows at first.
        Assert.Equal(["HomePanel"], desktop.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name));
    }

    [Fact]
    public void The_steppers_show_the_home_screens_own_labels()
    {
        var (d, _) = Menu();
        var home = Home(d);
        var steppers = d.FindObjectsOfType<RangeController>();
        // The same object is required, not just equal text: the stepper writes into the label that
        // the home screen reads its value from.
        Assert.Same(home.teamSize, steppers.Single(s => s.rangeSetting == GameSettingsEnum.TeamSizePerTeam).valueText);
        Assert.Same(home.maxWait, steppers.Single(s => s.rangeSetting == GameSettingsEnum.MaxWaitBeforeStartGame).valueText);
    }

    [Theory]
    [InlineData("Play", "Tournaments", TournamentsScreen.PanelName)]
    [InlineData("Store", "Mallet shop", ShopScreen.PanelName)]
    [InlineData("Store", "Chest", ChestScreen.PanelName)]
    [InlineData("Options", "Settings", SettingsScreen.PanelName)]
    public void Each_drop_down_line_opens_its_screen_and_Back_returns_home(string entry, string item, string screen)
    {
        // The Chest line is usable only while there is a chest to look at.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Chest, 1);
        var (d, input) = Menu(prefs);
        Click(d, input, At(d, entry));
        // For the entry Store this gives Store/StoreContainer.
        var container = At(d, $"{entry}/{entry}{MenuBar.ContainerSuffix}");
        Assert.True(container.gameObject.activeSelf);
        Click(d, input, container.Find(item)!);
        Assert.False(container.gameObject.activeSelf);
        var shown = At(d, "DesktopPanel/" + screen);
        // The whole list of active panels is compared, so a home panel left showing under the new
        // screen would fail too.
        Assert.Equal([screen], At(d, "DesktopPanel").Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name));

        Click(d, input, shown.Find("BackButton")!);
        Assert.True(At(d, "DesktopPanel/HomePanel").gameObject.activeSelf);
        Assert.False(shown.gameObject.activeSelf);
    }

    [Fact]
    public void A_press_outside_an_open_drop_down_closes_it()
    {
        var (d, input) = Menu();
        Click(d, input, At(d, "Store"));
        Assert.True(At(d, "Store/StoreContainer").gameObject.activeSelf);
        // The rider card lies outside both the entry and its container, so this press counts as
        // one elsewhere.
        Click(d, input, At(d, "DesktopPanel/HomePanel/RiderCard"));
        Assert.False(At(d, "Store/StoreContainer").gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void The_home_screen_fits_the_window_without_overlaps_and_leaves_the_bottom_free(int width, int height)
    {
        var (d, _) = Menu(width: width, height: height);
        var drawn = d.EventSystem.GetDrawList();
        foreach (var e in drawn)
        {
            var r = e.screenRect;
            // Half a pixel of slack on each side absorbs rounding from the canvas scale.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{e.gameObject.name} at {r} leaves the {width}x{height} window");
        }
        Rect RectOf(string path) => At(d, path).GetComponent<RectTransform>()!.GetScreenRect();
        // The checks below go by position: 0 is the top strip, 1 to 3 are the cards, 4 is the name
        // badge and 5 the coin badge. Keep this order when adding a block.
        Rect[] blocks = [RectOf("TopStrip"), RectOf("DesktopPanel/HomePanel/RiderCard"), RectOf("DesktopPanel/HomePanel/PracticeCard"), RectOf("DesktopPanel/HomePanel/RewardsCard"), RectOf("NameBadge"), RectOf("CoinBadge")];
        // Each pair of cards is compared once: 1 with 2, 1 with 3, and 2 with 3.
        for (var i = 1; i < 4; i++)
            for (var j = i + 1; j < 4; j++)
                Assert.False(Overlap(blocks[i], blocks[j]), $"cards {i} and {j} overlap");
        for (var i = 1; i < 4; i++) Assert.True(blocks[i].yMin >= blocks[0].yMax, "a card runs under the top strip");
        Assert.False(Overlap(blocks[4], blocks[5]));
        Assert.True(blocks[4].xMin > At(d, "Options").GetComponent<RectTransform>()!.GetScreenRect().xMax, "the name badge runs into the entries");
        // The lobby's strip needs the bottom 200 reference units of the home screen.
        var scale = CanvasScaling.ScaleFactor(d.Screen);
        // Screen y grows downwards, so yMax is the card's lower edge. With a height of 1080 and a
        // scale of 1, the card has to end at 880.5 or above.
        Assert.True(height - blocks[1].yMax >= 200 * scale - 0.5f);
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which only touch do not overlap: with one ending at
    /// x = 100 and the next starting at 100, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void What_a_person_sets_on_the_home_screen_is_there_on_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        var (d, input) = Menu(prefs);
        Click(d, input, At(d, "DesktopPanel/HomePanel/RiderCard/PlayerName"));
        // Five backspaces remove the five letters of the default name "Rider" before the new one
        // is typed.
        input.Type("\b\b\b\b\bZara").NextFrame();
        d.Step();
        Click(d, input, At(d, "DesktopPanel/HomePanel/RiderCard/TeamSizeStepper/NextButton"));
        Click(d, input, At(d, "DesktopPanel/HomePanel/RiderCard/MaxWaitStepper/PreviousButton"));
        Click(d, input, At(d, "DesktopPanel/HomePanel/RiderCard/DontPlayMusic"));
        var music = d.Find(MenuScene.MusicName)!.GetComponent<Polo.Engine.Audio.AudioSource>()!;
        Assert.True(music.mute);
        Assert.Equal("Zara", At(d, "NameBadge/PlayerName").GetComponent<Text>()!.text);
        var set = Values(Home(d));
        // One step up takes the team size from 2 to 3, and one step down takes the wait from 30 to
        // 20. The two middle flags were not touched and keep their defaults.
        Assert.Equal(("Zara", "3", "20", true, false, true), set);

        // A second device over the same store plays the next start; nothing but the store links
        // the two.
        var (again, _) = Menu(prefs);
        Assert.Equal(set, Values(Home(again)));
        Assert.True(again.Find(MenuScene.MusicName)!.GetComponent<Polo.Engine.Audio.AudioSource>()!.mute);
    }

    [Fact]
    public void A_first_start_writes_the_records_in_their_exact_form_to_the_profile_file()
    {
        var folder = Directory.CreateTempSubdirectory("polo-menu-");
        try
        {
            var path = Path.Combine(folder.FullName, ProfilePaths.StoreFileName);
            var (d, _) = Menu(SqlitePreferenceStore.Open(path, new Log("t")));
            // Taken off the list because it is disposed of here, before the file is read, so that
            // Dispose does not do it a second time.
            devices.Remove(d);
            d.Dispose();

            // Without pooling the connection really closes when it goes out of scope, so no open
            // handle hinders deleting the folder.
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT key, value FROM prefs WHERE key IN ('GameSettings', 'Volume', 'Mute', 'Coins') ORDER BY key";
            using var rows = query.ExecuteReader();
            var found = new List<(string, string)>();
            while (rows.Read()) found.Add((rows.GetString(0), rows.GetString(1)));
            // The rows come sorted by key. The text is compared exactly, so a change in the order
            // of the JSON fields or in the spelling of "False" or "0.3" fails here, as it would no
            // longer match profiles already saved.
            Assert.Equal(
            [
                ("Coins", "1000"),
                ("GameSettings", """{"playerName":"Rider","teamSize":"2","maxWait":"30","allowJoin":true,"startWhen":false,"dontPlayMusic":false}"""),
                ("Mute", "False"),
                ("Volume", "0.3"),
            ], found);
        }
        finally
        {
            // Runs after a failed assertion too, and after the connection declared inside the try
            // block has been disposed of.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_splash_fades_into_the_menu_by_itself()
    {
        var d = new Device(new DeviceOptions { Name = "splash" });
        devices.Add(d);
        GameContent.Register(d);
        d.Scenes.LoadSceneNow(GameContent.SplashSceneIndex);
        var frames = 0;
        // The limit of 600 frames keeps a splash that never ends from hanging the test; the range
        // check then reports it.
        while (d.Scenes.ActiveSceneIndex != GameContent.MenuSceneIndex && frames < 600)
        {
            d.Step();
            frames++;
        }
        // The hold time plus a full fade, which at FadeRate per second takes 1 / FadeRate seconds,
        // turned into frames. A few frames either way are allowed for the scene change.
        var expected = (SplashScene.HoldSeconds + 1f / SplashScene.FadeRate) / d.FixedFrameTime;
        Assert.InRange(frames, expected - 2, expected + 4);
    }

    [Fact]
    public void Practice_from_the_home_screen_reaches_the_match_and_Leave_comes_back_to_the_same_values()
    {
        using var world = new NetWorld();
        var d = MakeDevice(world, "solo");
        var input = new ScriptedInput();
        d.Input.Source = input;
        world.Step();
        using (d.Enter()) Home(d).playerName!.text = "Polly";
        world.Step();
        var before = Values(Home(d));

        var practice = At(d, "DesktopPanel/HomePanel/PracticeCard/PracticeButton").GetComponent<RectTransform>()!.GetScreenCenter();
        // Click is not used because it steps only the device. Here the world has to step, so that
        // the room service moves along with the menu.
        input.PressPointer(practice).NextFrame().ReleasePointer().NextFrame();
        world.Until(() => Gm(d) is not null && NetWorld.Net(d).Client.InRoom);
        Assert.Equal(GameContent.MatchSceneIndex, d.Scenes.ActiveSceneIndex);
        world.Step(5);
        Assert.Equal("Polly", Gm(d)!.playerNameText!.text);

        using (d.Enter()) Gm(d)!.Leave();
        // The scene change and the disconnect can finish in different frames, so both are awaited
        // before the values are read.
        world.Until(() => d.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex && !NetWorld.Net(d).Client.IsConnected);
        world.Step();
        Assert.Equal(before, Values(Home(d)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_team_play_switch_has_its_own_key_and_the_practice_it_starts_plays_as_a_team(bool teamPlay)
    {
        using var world = new NetWorld();
        var d = MakeDevice(world, "solo");
        var input = new ScriptedInput();
        d.Input.Source = input;
        world.Step();
        var settings = d.Prefs.GetString(PrefKeys.GameSettings);
        var toggle = At(d, "DesktopPanel/HomePanel/PracticeCard/" + HomeScreen.TeamPlaySwitchName);
        if (teamPlay) Click(d, input, toggle);
        Assert.Equal(teamPlay, toggle.GetComponent<Toggle>()!.isOn);
        Assert.Equal(teamPlay ? "TeamPlay" : "", d.Prefs.GetString(PrefKeys.ComputerPlay));
        Assert.Equal(settings, d.Prefs.GetString(PrefKeys.GameSettings)); // the record keeps its form

        Click(d, input, At(d, "DesktopPanel/HomePanel/PracticeCard/PracticeButton"));
        world.Until(() => Gm(d) is not null && NetWorld.Net(d).Client.InRoom);
        world.Until(() => d.FindObjectsOfType<Polo.Game.Riders.Player>().Count(p => p.AI) == 3); // two a side, from the home screen
        world.Step(3);
        Assert.All(d.FindObjectsOfType<Polo.Game.Riders.Player>().Where(p => p.AI), p => Assert.Equal(teamPlay, p.TeamBrain is not null));
    }
}
