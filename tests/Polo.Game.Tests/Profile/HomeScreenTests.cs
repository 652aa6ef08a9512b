using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Tests.Ui;

namespace Polo.Game.Tests.Profile;

public sealed class HomeScreenTests : IDisposable
{
    /// <summary>
    /// The exact text written for the controls as Home() sets them, compared as a string, so
    /// property order and spacing count too. Team size and wait are JSON strings because they come
    /// from text labels. A changed default in Home() needs the same change here.
    /// </summary>
    private const string FirstRecord = """{"playerName":"Rider","teamSize":"2","maxWait":"30","allowJoin":true,"startWhen":false,"dontPlayMusic":false}""";
    /// <summary>
    /// Created apart from the device so that a test can write a record before the screen exists and
    /// read it back afterwards.
    /// </summary>
    private readonly MemoryPreferenceStore prefs = new();
    private readonly MenuDevice menu;

    public HomeScreenTests() => menu = new MenuDevice(prefs);

    public void Dispose() => menu.Dispose();

    /// <summary>The home screen with its six controls in their first-profile state.</summary>
    private WelcomeScreen Home()
    {
        var panel = menu.Widget("HomePanel");
        // The controls are filled inside the build callback because the first start stores what
        // they hold; values set after Build would miss that first record.
        return menu.Build(() =>
        {
            var home = panel.AddComponent<WelcomeScreen>();
            home.playerName = menu.Widget("Name", panel).AddComponent<InputField>();
            home.playerName.text = "Rider";
            home.teamSize = menu.Widget("TeamSize", panel).AddComponent<Text>();
            home.teamSize.text = "2";
            home.maxWait = menu.Widget("MaxWait", panel).AddComponent<Text>();
            home.maxWait.text = "30";
            home.allowJoin = menu.Widget("AllowJoin", panel).AddComponent<Toggle>();
            home.allowJoin.isOn = true;
            home.startWhen = menu.Widget("StartWhen", panel).AddComponent<Toggle>();
            home.dontPlayMusic = menu.Widget("DontPlayMusic", panel).AddComponent<Toggle>();
            return home;
        });
    }

    /// <summary>
    /// Counts log lines rather than comparing the record, since a repeated save of the same values
    /// would leave the record unchanged.
    /// </summary>
    private int Saves => menu.LogCount(WelcomeScreen.SavedLine);

    [Fact]
    public void A_first_start_stores_the_controls_once_and_then_rests()
    {
        Home();
        Assert.Equal(FirstRecord, prefs.GetString(PrefKeys.GameSettings));
        Assert.Equal(1000, prefs.GetInt(PrefKeys.Coins));
        Assert.True(menu.Device.Log.Contains("SaveSettings Update: PlayerName: Rider | TeamSize: 2 | MaxWait: 30 | DontPlayMusic: False"));
        menu.Step(3);
        Assert.Equal(1, Saves);
    }

    [Theory]
    [InlineData("type one")]
    [InlineData("case only")]   // rider and Rider are different names
    [InlineData("start when")]  // saved although the logged text is the same
    [InlineData("team size")]
    [InlineData("music")]
    public void Each_change_of_a_control_is_saved_once_in_the_frame_it_is_seen(string change)
    {
        var home = Home();
        menu.Step();
        // Taken after a settling frame, so the save made on the first start is not counted as the
        // change under test.
        var savesBefore = Saves;
        menu.Step(2);
        Assert.Equal(savesBefore, Saves); // nothing typed, nothing saved
        switch (change)
        {
            case "type one": home.playerName!.text += "s"; break;
            case "case only": home.playerName!.text = "rider"; break;
            case "start when": home.startWhen!.isOn = true; break;
            case "team size": home.teamSize!.text = "3"; break;
            case "music": home.dontPlayMusic!.isOn = true; break;
        }
        // One frame would show the save; the further frames show that it is not repeated once the
        // record matches the controls.
        menu.Step(3);
        Assert.Equal(savesBefore + 1, Saves);
        // Called inside the entered device, as code outside a frame has to be. False means the
        // controls no longer differ from what was last saved.
        using (menu.Device.Enter()) Assert.False(home.CanSaveSettings());
        Assert.NotEqual(FirstRecord, prefs.GetString(PrefKeys.GameSettings));
    }

    [Theory]
    [InlineData("Eve\n12:00:00.000 ERROR forged", 1, "Eve\\n12:00:00.000 ERROR forged")]
    [InlineData("Eve\u0000\u202E", 1, "Eve\\u0000\\u202e")]
    [InlineData("x", 1_000_000, "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx... (1000000 characters)")]
    public void A_stored_name_reaches_the_log_on_one_line_escaped_and_cut(string name, int repeat, string logged)
    {
        var stored = string.Concat(Enumerable.Repeat(name, repeat));
        prefs.SetString(PrefKeys.GameSettings, new GameSettings { playerName = stored, teamSize = "2", maxWait = "30" }.ToJson());
        Home();
        Assert.Contains(menu.Device.Log.Lines, l => l.Text == $"LoadSettings: PlayerName: {logged} | TeamSize: 2 | MaxWait: 30 | DontPlayMusic: False");
        Assert.All(menu.Device.Log.Lines, l => Assert.True(Polo.Net.NetText.IsClean(l.Text) && l.Text.Length < 1_000, l.Text[..Math.Min(200, l.Text.Length)]));
    }

    [Fact]
    public void A_stored_record_fills_the_controls_and_edits_made_while_disabled_are_undone()
    {
        // Every value differs from the one Home() sets, so a control that was not loaded would
        // show its default and fail the comparison.
        prefs.SetString(PrefKeys.GameSettings, """{"playerName":"Zoë","teamSize":"4","maxWait":"60","allowJoin":false,"startWhen":true,"dontPlayMusic":true}""");
        var home = Home();
        Assert.Equal(("Zoë", "4", "60", false, true, true),
            (home.playerName!.text, home.teamSize!.text, home.maxWait!.text, home.allowJoin!.isOn, home.startWhen!.isOn, home.dontPlayMusic!.isOn));
        Assert.True(menu.Device.Log.Contains("LoadSettings: PlayerName: Zoë | TeamSize: 4 | MaxWait: 60 | DontPlayMusic: True"));

        // While the screen is disabled its frames do not look at the controls, so the edits below
        // are not saved. Enabling it loads the stored record over them.
        home.enabled = false;
        home.playerName.text = "Someone";
        home.teamSize.text = "1";
        menu.Step(2);
        Assert.Equal(0, Saves);
        home.enabled = true;
        Assert.Equal(("Zoë", "4"), (home.playerName.text, home.teamSize.text));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"playerName":7}""")]
    [InlineData("")]
    public void An_unreadable_record_keeps_the_controls_says_so_once_and_is_written_anew(string stored)
    {
        prefs.SetString(PrefKeys.GameSettings, stored);
        var home = Home();
        menu.Step(3);
        Assert.Equal(FirstRecord, prefs.GetString(PrefKeys.GameSettings));
        Assert.Equal("Rider", home.playerName!.text);
        // One error and one save over three frames: the bad record is reported, replaced by the
        // controls' values, and not reported again.
        Assert.Single(menu.Device.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(1, Saves);
    }

    [Fact]
    public void A_record_kept_as_another_kind_of_value_counts_as_unreadable()
    {
        // The key exists but holds an integer, so reading it as a record has to fall back the same
        // way as broken JSON.
        prefs.SetInt(PrefKeys.GameSettings, 5);
        Home();
        Assert.Equal(FirstRecord, prefs.GetString(PrefKeys.GameSettings));
    }

    [Theory]
    [InlineData(-50, "-50")]
    [InlineData(1234567, "1234567")]
    public void The_coin_label_shows_the_plain_balance(int balance, string shown)
    {
        prefs.SetInt(PrefKeys.Coins, balance);
        var label = menu.Widget("Coins");
        var text = menu.Build(() =>
        {
            var t = label.AddComponent<Text>();
            label.AddComponent<CoinComponent>();
            return t;
        });
        menu.Step();
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void The_name_label_shows_the_name_being_typed_before_it_is_stored()
    {
        var home = Home();
        var label = menu.Widget("Name");
        var text = menu.Build(() =>
        {
            var t = label.AddComponent<Text>();
            label.AddComponent<PlayerNameComponent>();
            return t;
        });
        // With the screen disabled the typed name cannot reach the store, so a label showing
        // "Ride" must have taken it from the input field and not from the record.
        home.enabled = false;
        home.playerName!.text = "Ride";
        menu.Step();
        Assert.Equal("Ride", text.text);
        Assert.Equal(FirstRecord, prefs.GetString(PrefKeys.GameSettings));
    }
}
