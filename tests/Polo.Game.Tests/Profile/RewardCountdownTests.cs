using Polo.Engine;
using Polo.Game.Profile;

namespace Polo.Game.Tests.Profile;

public class RewardCountdownTests
{
    private const ulong Start = 638_000_000_000_000_000UL;
    private const double TicksPerSecond = TimeSpan.TicksPerSecond;

    // Seconds since the start (negative: the clock was set back), delay -> label, over.
    [Theory]
    [InlineData(0, 28800, "08:00:00", false)]
    [InlineData(1, 28800, "07:59:59", false)]
    [InlineData(0.5, 28800, "07:59:59", false)]        // whole seconds left are shown, not rounded up
    [InlineData(3 * 3600, 28800, "05:00:00", false)]
    [InlineData(28799.9, 28800, "00:00:00", false)]
    [InlineData(28800, 28800, "00:00:00", false)]      // exactly the delay: still locked
    [InlineData(28800.1, 28800, "00:00:00", true)]
    [InlineData(1e9, 28800, "00:00:00", true)]         // years later: over, no wrapped hours
    [InlineData(1, 10800, "02:59:59", false)]
    [InlineData(10800.1, 10800, "00:00:00", true)]
    [InlineData(-1, 28800, "08:00:00", false)]         // clock set back: locked at the full delay
    [InlineData(-3e8, 10800, "03:00:00", false)]
    public void Remaining_time_and_label(double elapsedSeconds, float delay, string label, bool over)
    {
        var now = (ulong)((long)Start + (long)Math.Round(elapsedSeconds * TicksPerSecond));
        var remaining = RewardCountdown.RemainingSeconds(now, Start, delay);
        Assert.Equal((label, over), (RewardCountdown.Label(remaining), RewardCountdown.IsOver(remaining)));
    }

    [Theory]
    [InlineData(59.9996f, "00:01:00")]   // rounded to the millisecond first
    [InlineData(3599.4f, "00:59:59")]
    [InlineData(-0.1f, "00:00:00")]
    [InlineData(-3600f, "00:00:00")]     // never a sign, never a time that reads like one left
    [InlineData(float.NaN, "00:00:00")]
    [InlineData(90000f, "01:00:00")]     // hours within one day
    public void Label_format(float seconds, string label) => Assert.Equal(label, RewardCountdown.Label(seconds));

    // A stored start that is not plain digits counts as not started and is logged.
    [Theory]
    [InlineData("638000000000000000", true)]
    [InlineData("", false)]
    [InlineData("-5", false)]
    [InlineData("+5", false)]
    [InlineData("12 3", false)]
    [InlineData("3/14/2026", false)]
    [InlineData("99999999999999999999", false)] // past the unsigned range
    public void Stored_start(string text, bool parses)
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        device.Prefs.SetString(PrefKeys.LastTick, text);
        Assert.Equal(parses, RewardCountdown.TryReadStart(device.Prefs, PrefKeys.LastTick, device.Log, out var start));
        if (parses) Assert.Equal(638_000_000_000_000_000UL, start);
        Assert.Equal(parses ? 0 : 1, device.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_start_stored_as_another_type_is_not_started_and_a_missing_one_is_not_logged()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        Assert.False(RewardCountdown.TryReadStart(device.Prefs, PrefKeys.LastTick, device.Log, out _));
        Assert.Empty(device.Log.Lines);
        device.Prefs.SetInt(PrefKeys.LastTick, 12);
        Assert.False(RewardCountdown.TryReadStart(device.Prefs, PrefKeys.LastTick, device.Log, out _));
        Assert.Single(device.Log.Lines);
    }
}
