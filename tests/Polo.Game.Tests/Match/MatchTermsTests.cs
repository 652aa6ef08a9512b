using Polo.Game.Scenes.Data;
using Polo.Game.Tests.Support;
using Polo.Net.Protocol;

namespace Polo.Game.Tests.Match;

/// <summary>The terms a room was made with, as every member reads them; a room's properties are anybody's to write.</summary>
public sealed class MatchTermsTests
{
    private static RoomProperty P(string key, int value) => new(key, NetValue.Of(value));
    private static RoomProperty P(string key, string value) => new(key, NetValue.Of(value));

    public static TheoryData<string, RoomProperty[], MatchTerms> Rooms => new()
    {
        { "the three", [P("trophy", "Gold"), P("minutes", 7), P("reward", 1500)], new MatchTerms("Gold", 7, 1500) },
        { "in any order, with others", [P("reward", 0), P("colour", 3), P("minutes", 2), P("trophy", "")], new MatchTerms("", 2, 0) },
        { "none", [], MatchTerms.None },
        { "no reward", [P("trophy", "Gold"), P("minutes", 7)], MatchTerms.None },
        { "minutes as text", [P("trophy", "Gold"), P("minutes", "7"), P("reward", 1500)], MatchTerms.None },
        { "longer than any match", [P("trophy", "Gold"), P("minutes", MatchTerms.LongestMinutes + 1), P("reward", 1500)], MatchTerms.None },
        { "negative minutes", [P("trophy", "Gold"), P("minutes", -1), P("reward", 1500)], MatchTerms.None },
        { "more than any trophy pays", [P("trophy", "Gold"), P("minutes", 7), P("reward", TournamentCatalogue.LargestReward + 1)], MatchTerms.None },
        { "a negative reward", [P("trophy", "Gold"), P("minutes", 7), P("reward", -5)], MatchTerms.None },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_gives_its_terms_only_when_all_three_are_there_and_sound(string what, RoomProperty[] properties, MatchTerms terms) =>
        Assert.True(terms == MatchTerms.Of(properties), what);

    [Fact]
    public void Every_member_reads_the_terms_the_host_made_the_room_with()
    {
        using var match = new MatchWorld();
        match.Start(minutes: 3, reward: 700, members: 2);
        Assert.All(match.All, d => Assert.Equal(new MatchTerms("", 3, 700), MatchTerms.Of(NetWorld.Net(d).CurrentRoom!.Properties)));
    }
}
