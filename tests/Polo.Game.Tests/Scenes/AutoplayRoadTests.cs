/*
 * Plays one tournament match between two devices that start in their menus, one making the room
 * and the other joining it, each driven by its own AutoplayDirector. Both share one NetWorld and
 * are stepped together until both summaries exist, and then the two reports are compared. A second
 * test covers a maker with too few coins.
 */
using System.Text.Json;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Scenes;

public sealed class AutoplayRoadTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    private static JsonElement Summary(AutoplayDirector director) => JsonDocument.Parse(director.Summary!).RootElement;

    [Fact]
    public void A_maker_and_a_joiner_meet_from_their_menus_and_report_the_same_match()
    {
        var maker = Make(world, "Asha", teamSize: 1, wait: 10, coins: 180);
        var joiner = Make(world, "Bilal", seed: 2, teamSize: 1, wait: 10);
        // Shortened on both devices, and before either director begins, so that the match fits the
        // limit of 6000 frames (100 seconds).
        foreach (var d in new[] { maker, joiner }) Card(d, "Bronze").trophyDurationInMinutes = 1; // a short match for the test
        var made = AutoplayDirector.Begin(maker, AutoplayDirector.Road.Tournament);
        var joined = AutoplayDirector.Begin(joiner, AutoplayDirector.Road.Join);
        world.Until(() => made.Summary is not null && joined.Summary is not null, maxFrames: 100 * 60);

        Assert.True(made.Succeeded, made.Summary);
        Assert.True(joined.Succeeded, joined.Summary);
        var (m, j) = (Summary(made), Summary(joined));
        Assert.Equal("Bronze", m.GetProperty("trophy").GetString());
        Assert.Equal(m.GetProperty("room").GetString(), j.GetProperty("room").GetString());
        foreach (var field in new[] { "winner", "team1Goals", "team2Goals" })
            Assert.Equal(m.GetProperty(field).ToString(), j.GetProperty(field).ToString());
        // The two people have to be on opposite teams.
        Assert.NotEqual(m.GetProperty("team").GetInt32(), j.GetProperty("team").GetInt32());
        // Coins move by the fee, and by the reward for a win.
        var reward = Card(maker, "Bronze").reward;
        // The maker starts with 180 and pays 100, so a loss or a draw leaves 80 and a win leaves
        // 80 plus the reward.
        Assert.Equal(180 - 100 + (m.GetProperty("won").GetBoolean() ? reward : 0), m.GetProperty("coins").GetInt32());
        Assert.Equal(1000 + (j.GetProperty("won").GetBoolean() ? reward : 0), j.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void A_maker_who_cannot_pay_for_any_tournament_says_so()
    {
        // One coin short of the fee of 100 that the maker pays in the test above.
        var poor = Make(world, "Asha", coins: 99);
        var director = AutoplayDirector.Begin(poor, AutoplayDirector.Road.Tournament);
        world.Until(() => director.Summary is not null, maxFrames: 5 * 60);
        Assert.Equal("no tournament is affordable with 99 coins", Summary(director).GetProperty("problem").GetString());
    }
}
