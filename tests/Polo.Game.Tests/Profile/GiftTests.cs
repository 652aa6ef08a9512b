/*
 * Tests the timed gift on a ShopBench, whose clock moves only when a test advances it. A test
 * builds the gift, steps the device, presses the button through bench.Do, and steps again after
 * each Advance before it reads the button, the coins or the error count. One group of cases starts
 * from a claim made in the test, the other from a claim already in the preferences.
 */
using Polo.Engine.Audio;
using Polo.Game.Profile;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Profile;

public sealed class GiftTests : IDisposable
{
    private readonly ShopBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// The label is null when its object is inactive, so an expected null means no countdown is
    /// displayed, whatever text the label still holds.
    /// </summary>
    private static (bool Usable, string? Label) Shown(UnlockTime g) =>
        (g.unlockButton!.interactable, g.text!.gameObject.activeSelf ? g.text.text : null);

    // Seconds after the claim (negative: the clock was set back) -> what the button shows.
    [Theory]
    [InlineData(1, false, "02:59:59")]
    [InlineData(3600, false, "02:00:00")]
    [InlineData(10800, false, "00:00:00")]
    [InlineData(10800.1, true, null)]
    [InlineData(-600, false, "03:00:00")]
    public void A_claim_pays_at_once_and_locks_the_gift_for_three_hours(double seconds, bool usable, string? label)
    {
        var gift = bench.Gift();
        bench.Step();
        Assert.True(bench.ChestPanel.activeSelf);
        Assert.Equal((true, null), Shown(gift));
        var coins = bench.Coins;

        bench.Do(gift.StartUnlocking);
        Assert.Equal(coins + UnlockTime.Reward, bench.Coins);
        Assert.True(gift.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(bench.Home.activeSelf);
        Assert.False(bench.ChestPanel.activeSelf);

        bench.Advance(seconds);
        // Advance only moves the clock, so a frame has to run before the button is read. 3600 s
        // after the claim leaves 10800 - 3600 = 7200 s, shown as 02:00:00; at exactly 10800 s the
        // gift is still locked.
        bench.Step();
        Assert.Equal((usable, label), Shown(gift));
        Assert.Equal(coins + UnlockTime.Reward, bench.Coins);
    }

    [Fact]
    public void A_locked_gift_pays_nothing_more()
    {
        var gift = bench.Gift();
        bench.Step();
        var coins = bench.Coins;
        bench.Do(gift.StartUnlocking);
        // Pressed again before any frame has run, so the lock has to hold from the claim itself
        // and not from the next refresh.
        bench.Do(gift.StartUnlocking);
        bench.Advance(60);
        bench.Step();
        bench.Do(gift.StartUnlocking);
        Assert.Equal(coins + UnlockTime.Reward, bench.Coins);
    }

    // The menu opens this many seconds after a stored claim (or with a claim that does not parse).
    [Theory]
    [InlineData("1", false, "02:59:59", 0)]
    [InlineData("10801", true, null, 0)]
    [InlineData("-5", false, "03:00:00", 0)]
    [InlineData("yesterday", true, null, 1)]
    public void The_gift_starts_from_the_stored_claim(string since, bool usable, string? label, int errors)
    {
        // A numeric case becomes a claim that many seconds before the bench's start, so -5 lies in
        // the future and shows the full three hours. Text that is no number is stored as it
        // stands.
        bench.Prefs.SetString(GiftButton.LastClaimKey, double.TryParse(since, out var s)
            ? TickText.Format(ShopBench.Start.Ticks - (long)(s * TimeSpan.TicksPerSecond))
            : since);
        var gift = bench.Gift();
        // Several frames run so that an unreadable claim logged on each of them would give more
        // than the one expected error.
        bench.Step(3);
        Assert.Equal((usable, label), Shown(gift));
        Assert.Equal(errors, bench.Errors);
    }
}
