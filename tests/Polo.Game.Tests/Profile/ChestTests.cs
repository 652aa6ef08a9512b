/*
 * Follows a chest from being earned, through its eight-hour unlocking, to its opening and reward.
 * Each test works on a shop bench with its own preferences and a clock that the test moves by
 * hand, so hours pass without waiting. The earned mark and the start of the unlocking live in the
 * preferences, which is how a restart can carry on. The usual order is to mark the chest earned,
 * build the list, press a button through the bench, move the clock and step a frame before reading
 * the card.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Input;
using Polo.Engine.Prefs;
using Polo.Game.Profile;
using Polo.Game.Scenes.Kit;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Profile;

public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// Benches handed out by Bench, kept so that Dispose can close them even when an assertion
    /// fails.
    /// </summary>
    private readonly List<ShopBench> benches = [];

    public void Dispose()
    {
        foreach (var b in benches) b.Dispose();
    }

    private ShopBench Bench(IPreferenceStore? prefs = null, long? ticks = null, RecordingAds? ads = null)
    {
        var bench = new ShopBench(prefs, ticks, ads);
        benches.Add(bench);
        return bench;
    }

    /// <summary>A bench whose chest list shows the earned chest's card.</summary>
    private static (ChestManager List, Chest Card) Earned(ShopBench bench)
    {
        // The mark has to be stored before the list is built, since a list built earlier does not
        // pick up a chest earned later.
        bench.Prefs.SetInt(PrefKeys.Chest, 1);
        var list = bench.ChestList();
        bench.Step();
        return (list, list.content!.GetComponentInChildren<Chest>()!);
    }

    /// <summary>
    /// Sums up the card as unlock button, countdown and open button; the label is null when its
    /// object is hidden, which tells no countdown from an empty one.
    /// </summary>
    private static (bool Unlock, string? Label, bool Open) Shown(Chest c) =>
        (c.unlockButton!.gameObject.activeSelf, c.text!.gameObject.activeSelf ? c.text.text : null, c.openButton!.gameObject.activeSelf);

    // Seconds after pressing unlock (negative: the clock was set back) -> what the card shows.
    [Theory]
    [InlineData(0, "08:00:00", false)]
    [InlineData(1, "07:59:59", false)]
    [InlineData(3 * 3600, "05:00:00", false)]
    [InlineData(28800, "00:00:00", false)]
    [InlineData(28800.1, null, true)]
    [InlineData(-7200, "08:00:00", false)]
    public void Unlocking_counts_down_and_opens_after_eight_hours(double seconds, string? label, bool open)
    {
        var bench = Bench();
        var (_, chest) = Earned(bench);
        Assert.Equal((true, null, false), Shown(chest));

        // The start is stored at the bench's present time, so it has to be pressed before the
        // clock moves.
        bench.Do(chest.StartUnlocking);
        bench.Advance(seconds);
        bench.Step();

        // Three hours in, 28800 - 10800 = 18000 s are left, shown as 05:00:00. At exactly 28800 s
        // the card still reads 00:00:00 and opens only beyond that; a clock two hours back shows
        // the full eight hours, not ten.
        Assert.Equal((false, label, open), Shown(chest));
        Assert.Equal(0, bench.Errors);
    }

    [Fact]
    public void A_clock_set_back_holds_the_chest_until_it_runs_forward_past_the_whole_delay()
    {
        var bench = Bench();
        var (_, chest) = Earned(bench);
        bench.Do(chest.StartUnlocking);
        // A whole day back, three times the delay, held over several frames to show that the card
        // neither opens nor logs an error.
        bench.Advance(-86400);
        bench.Step(3);
        Assert.Equal((false, "08:00:00", false), Shown(chest));

        // Undoes the day and adds the delay, so the clock ends 28800.1 s after the press.
        bench.Advance(86400 + 28800.1);
        bench.Step();
        Assert.Equal((false, null, true), Shown(chest));
        Assert.Equal(0, bench.Errors);
    }

    // The game quits while unlocking and starts again this many seconds after the start.
    [Theory]
    [InlineData(3 * 3600, "05:00:00", false)]
    [InlineData(9 * 3600, null, true)]
    [InlineData(-60, "08:00:00", false)]
    public void A_restart_while_unlocking_carries_on_from_the_stored_start(double seconds, string? label, bool open)
    {
        // A real database file lets the preferences outlive the first bench; the unique name keeps
        // parallel cases apart.
        var path = Path.Combine(Path.GetTempPath(), $"polo-chest-{Guid.NewGuid():N}.db");
        try
        {
            var first = new ShopBench(SqlitePreferenceStore.Open(path, new Log("t")));
            var (_, chest) = Earned(first);
            first.Do(chest.StartUnlocking);
            first.Step();
            // Ends the first run before the second opens the same path. This bench was made
            // directly, not through Bench, so the test has to dispose of it itself.
            first.Dispose();

            // The second run's clock starts at the given distance from the bench's standard start,
            // when the unlocking began: nine hours is past the delay, and a minute earlier shows
            // the full time.
            var again = Bench(SqlitePreferenceStore.Open(path, new Log("t")), ShopBench.Start.Ticks + (long)(seconds * TimeSpan.TicksPerSecond));
            var (_, card) = Earned(again);
            Assert.Equal((false, label, open), Shown(card));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("-638000000000000000")]
    [InlineData("")]
    public void A_stored_start_that_does_not_parse_leaves_the_chest_to_unlock_and_is_logged_once(string stored)
    {
        var bench = Bench();
        // Stored before the card is built, so the card meets the bad value when it first reads its
        // start.
        bench.Prefs.SetString(PrefKeys.LastTick, stored);
        var (_, chest) = Earned(bench);
        bench.Step(5);
        Assert.Equal((true, null, false), Shown(chest));
        Assert.True(chest.unlockButton!.interactable);
        // Several frames have passed by now, so one error means the value is not reported again on
        // each frame.
        Assert.Equal(1, bench.Errors);

        bench.Do(chest.StartUnlocking);
        bench.Advance(1);
        bench.Step();
        // Pressing unlock replaces the bad value with the present time, and one second later 28799
        // s are left.
        Assert.Equal((false, "07:59:59", false), Shown(chest));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a device without ads opens the chest all the same
    public void Opening_pays_once_plays_the_sound_and_returns_home_when_the_sound_is_over(bool withAds)
    {
        var ads = withAds ? new RecordingAds() : null;
        var bench = Bench(ads: ads);
        var (list, chest) = Earned(bench);
        bench.Do(chest.StartUnlocking);
        bench.Advance(28801);
        bench.Step();
        // Brings up the chest panel, so that the return to the home screen afterwards is a visible
        // change.
        bench.Do(() => bench.Desktop.ShowScreen(bench.ChestPanel));
        bench.Step();
        Assert.True(list.chestButton!.interactable);
        var coins = bench.Coins;

        bench.Do(chest.Open);
        // A second press before the next frame must neither pay nor play a video again.
        bench.Do(chest.Open);
        bench.Step();

        Assert.Equal(withAds ? 1 : 0, ads?.Videos ?? 0);
        Assert.Equal(coins + Chest.Reward, bench.Coins);
        // Both stored marks go as soon as the chest is opened, not when the sound ends, so a
        // restart in between finds no chest to open twice.
        Assert.False(bench.Prefs.HasKey(PrefKeys.LastTick));
        Assert.False(bench.Prefs.HasKey(PrefKeys.Chest));
        Assert.False(chest.openButton!.gameObject.activeSelf); // and it stays hidden while the sound plays
        Assert.True(chest.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal((false, true), (chest.lockedIcon!.gameObject.activeSelf, chest.unlockedIcon!.gameObject.activeSelf));
        Assert.True(chest.gameObject.IsAlive());

        // Runs just past the end of the clip, as the card stays alive until its sound is over.
        bench.Run(chest.GetComponent<AudioSource>()!.clip!.length + 0.1f);
        Assert.False(chest.gameObject.IsAlive());
        Assert.True(bench.Home.activeSelf);
        Assert.False(bench.ChestPanel.activeSelf);
        Assert.False(list.chestButton.interactable);
        // Checked again after the card has gone, so that closing it does not pay a second time.
        Assert.Equal(coins + Chest.Reward, bench.Coins);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_list_holds_a_card_only_for_an_earned_chest(bool earned, bool card)
    {
        var bench = Bench();
        if (earned) bench.Prefs.SetInt(PrefKeys.Chest, 1);
        var list = bench.ChestList();
        bench.Step(2);
        Assert.Equal(card ? 1 : 0, list.content!.transform.childCount);
        Assert.Equal(card, list.chestButton!.interactable);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)] // a U typed into a name is a letter, not the shortcut
    public void The_developer_key_earns_a_chest_only_in_a_development_build_and_shows_no_card_until_the_menu_reloads(bool development, bool typing, bool earned)
    {
        var bench = Bench();
        bench.Device.Build(() => new GameObject(bench.Device, "Developer").AddComponent<Developer>().development = development);
        var list = bench.ChestList();
        var field = bench.Build(t => SceneKit.InputField(bench.Device, "Name", t, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 80), "", 30, Color.White));
        bench.Step();

        var keys = new ScriptedInput();
        // The click comes a frame before the key, so the field already has the focus when U
        // arrives.
        if (typing) keys.Click(field.rectTransform.GetScreenCenter()).NextFrame();
        bench.Device.Input.Source = keys.TapKey(Key.U).NextFrame();
        bench.Step(3);

        // Confirms the set-up: without focus in the typing case the next check would prove
        // nothing.
        Assert.Equal(typing, field.isFocused);
        Assert.Equal(earned, bench.Prefs.HasKey(PrefKeys.Chest));
        // The list was built before the key was pressed, so it stays empty even where the chest is
        // now stored as earned.
        Assert.Equal(0, list.content!.transform.childCount);
    }
}
