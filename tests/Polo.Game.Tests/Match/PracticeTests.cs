using Polo.Game.Matchmaking;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Match;

public sealed class PracticeTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_practice_opens_the_match_in_a_hidden_closed_room_with_this_member_as_host()
    {
        var d = MakeDevice(world, "solo");
        d.Scenes.LoadSceneNow(GameContent.MatchSceneIndex);
        PracticeLauncher.Begin(d);
        // Being in the room is not enough: a time of 300 shows the controller has its clock too.
        world.Until(() => NetWorld.Net(d).Client.InRoom && Gm(d) is { time: 300f });
        var room = NetWorld.Net(d).Client.Room!;
        Assert.True(NetWorld.Net(d).Client.IsHost);
        Assert.False(room.IsOpen);
        Assert.False(room.IsVisible);
        Assert.StartsWith(PracticeLauncher.RoomPrefix, room.Name);
        world.Step(5);
        Assert.NotNull(BallOf(d));
        Assert.Equal("solo", Gm(d)!.playerNameText!.text); // the stored player name
    }

    [Theory]
    [InlineData("1", 2)]
    [InlineData("3", 6)]
    [InlineData("6", 12)]
    // A label that holds no whole number falls back to the stored settings' "2".
    [InlineData("many", 4)]
    public void A_practice_has_the_home_screens_riders_per_team_on_each_side(string shown, int seats)
    {
        var d = MakeDevice(world, "solo");
        world.Step();
        using (d.Enter()) Polo.Game.Profile.WelcomeScreen.Instance!.teamSize!.text = shown;
        PracticeLauncher.Begin(d);
        world.Until(() => NetWorld.Net(d).Client.InRoom && Gm(d) is not null);
        Assert.Equal(seats, NetWorld.Net(d).Client.Room!.MaxMembers);
        // Every seat but this member's gets a computer rider.
        world.Until(() => d.FindObjectsOfType<Polo.Game.Riders.Player>().Length == seats);
    }

    [Fact]
    public void Practices_started_together_with_the_same_draws_each_get_a_room_of_their_own()
    {
        // Same seed, so the same first room name: the second to ask must try another.
        var games = new[] { MakeDevice(world, "one", seed: 5), MakeDevice(world, "two", seed: 5) };
        foreach (var d in games) PracticeLauncher.Begin(d, minutes: 1);
        world.Until(() => games.All(d => NetWorld.Net(d).Client.InRoom && Gm(d) is not null), maxFrames: 600);
        Assert.NotEqual(NetWorld.Net(games[0]).Client.Room!.Name, NetWorld.Net(games[1]).Client.Room!.Name);
        Assert.All(games, d => Assert.True(NetWorld.Net(d).Client.IsHost));
    }
}
