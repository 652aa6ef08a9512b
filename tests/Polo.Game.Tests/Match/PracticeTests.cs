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
