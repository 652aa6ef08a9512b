using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Profile;

namespace Polo.Game.Tests.Profile;

public class StoredProfileTests
{
    private static GameSettings Rider(string name = "Rider", bool startWhen = false, bool music = false) => new()
    {
        playerName = name, teamSize = "2", maxWait = "30", allowJoin = true, startWhen = startWhen, dontPlayMusic = music,
    };

    [Fact]
    public void Settings_json_has_every_member_in_field_order_without_whitespace()
    {
        Assert.Equal("""{"playerName":"Rider","teamSize":"2","maxWait":"30","allowJoin":true,"startWhen":false,"dontPlayMusic":false}""", Rider().ToJson());
        Assert.Equal("""{"playerName":"A \"q\" \\ é","teamSize":"","maxWait":"","allowJoin":false,"startWhen":false,"dontPlayMusic":false}""",
            new GameSettings { playerName = "A \"q\" \\ é" }.ToJson());
    }

    [Fact]
    public void Mallet_json_round_trips()
    {
        var m = new MalletDescription { durability = 3, power = 5, range = 4, purchased = true };
        Assert.Equal("""{"durability":3,"power":5,"range":4,"purchased":true}""", m.ToJson());
        var back = MalletDescription.FromJson(m.ToJson())!;
        Assert.Equal((3, 5, 4, true), (back.durability, back.power, back.range, back.purchased));
    }

    [Fact]
    public void Settings_round_trip_through_json()
    {
        var s = Rider("Zoë <3", startWhen: true, music: true);
        Assert.True(s.Equals(GameSettings.FromJson(s.ToJson())));
    }

    [Theory]
    [InlineData("rider", false, false, false)] // case of one letter
    [InlineData("Rider", true, false, false)]  // only startWhen
    [InlineData("Rider", false, true, false)]
    [InlineData("Rider", false, false, true)]
    public void Settings_differing_anywhere_are_not_equal(string name, bool startWhen, bool music, bool otherWait)
    {
        var other = Rider(name, startWhen, music);
        if (otherWait) other.maxWait = "30 ";
        Assert.False(Rider().Equals(other));
    }

    [Fact]
    public void Text_form_leaves_out_the_join_switches()
    {
        Assert.Equal("PlayerName: Rider | TeamSize: 2 | MaxWait: 30 | DontPlayMusic: True", Rider(music: true).ToString());
        Assert.Equal(Rider().ToString(), Rider(startWhen: true).ToString());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("{not json", true)]
    [InlineData("""{"playerName":5,"durability":"x"}""", true)]
    [InlineData("[]", true)]
    public void Reading_no_record_or_a_broken_one_gives_none_and_never_throws(string json, bool logged)
    {
        using var log = new Log("t");
        Assert.Null(GameSettings.FromJson(json, log));
        Assert.Null(MalletDescription.FromJson(json, log));
        Assert.Equal(logged, log.Lines.Any(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Missing_members_read_as_empty_values()
    {
        var s = GameSettings.FromJson("""{"playerName":null}""")!;
        Assert.Equal(("", "", "", false), (s.playerName, s.teamSize, s.maxWait, s.allowJoin));
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(638_000_000_000_000_000L, "638000000000000000")]
    public void Tick_text_is_plain_digits(long ticks, string text)
    {
        Assert.Equal(text, TickText.Format(ticks));
        Assert.True(TickText.TryParse(text, out var back));
        Assert.Equal((ulong)ticks, back);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("+5")]
    [InlineData("1,000")]
    [InlineData(" 12")]
    [InlineData("99999999999999999999999")]
    public void Tick_text_rejects_anything_but_digits(string text) => Assert.False(TickText.TryParse(text, out _));

    private static (Device, WelcomeScreen) Home(IPreferenceStore store)
    {
        var device = new Device(new DeviceOptions { Name = "t", Prefs = store });
        GameContent.Register(device);
        var home = device.Build(() => new GameObject(device, "HomePanel").AddComponent<WelcomeScreen>());
        return (device, home);
    }

    [Theory]
    [InlineData(null, 1000)] // first start
    [InlineData(0, 0)]       // an empty wallet is not refilled
    [InlineData(-50, -50)]
    public void Creating_the_home_screen_sets_the_first_balance_only_once(int? stored, int expected)
    {
        var store = new MemoryPreferenceStore();
        if (stored is { } s) store.SetInt(PrefKeys.Coins, s);
        var (device, home) = Home(store);
        Assert.Equal(expected, store.GetInt(PrefKeys.Coins));
        // The class-wide instance is read through the running device.
        using (device.Enter()) Assert.Same(home, WelcomeScreen.Instance);
    }

    [Theory]
    [InlineData(1000, 5000, 0, 6000)]
    [InlineData(6000, 0, 300, 5700)]
    [InlineData(100, 0, 300, -200)]               // no lower bound: callers test first
    [InlineData(int.MaxValue - 1, 5, 0, int.MaxValue)] // never wraps around
    [InlineData(int.MinValue + 1, 0, 5, int.MinValue)]
    public void Wallet_adds_and_deducts(int balance, int add, int deduct, int expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Coins, balance);
        var (device, home) = Home(store);
        home.AddCoins(add);
        home.DeductCoins(deduct);
        Assert.Equal(expected, store.GetInt(PrefKeys.Coins));
        Assert.Equal(0, store.SaveCount);
    }

    [Fact]
    public void Saved_settings_are_a_fresh_record_on_every_read()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.GameSettings, Rider().ToJson());
        var (device, _) = Home(store);
        using var scope = device.Enter();
        var first = WelcomeScreen.SavedSettings!;
        first.playerName = "changed";
        Assert.Equal("Rider", WelcomeScreen.SavedSettings!.playerName);
    }
}
