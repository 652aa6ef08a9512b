/*
 * Checks that a practice match runs on one device as its own host, in a room that is closed and
 * hidden. The match scene is loaded first, then PracticeLauncher.Begin starts the room, and the
 * test waits for both room and clock.
 */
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
}
