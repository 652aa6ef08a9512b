using System.Numerics;
using Polo.Engine;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Riders;

/// <summary>A member leaves mid-match: every rider it steered plays on, on whoever is host now.</summary>
public sealed class DepartedRiderTests : IDisposable
{
    // A Bronze tournament's terms in a room whose name says nothing of them: a member that becomes
    // host never stored the reward, and must read it from the room.
    private const string Room = "Room-17";
    private static readonly int Reward = Polo.Game.Scenes.Data.TournamentCatalogue.Trophies[0].Reward;
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    private static Player[] Riders(Device d) => d.FindObjectsOfType<Player>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_riders_of_a_member_who_left_keep_playing_and_the_match_ends_once(bool hostLeaves)
    {
        // Host, one member and two computer riders.
        match.Start(minutes: 1, reward: Reward, members: 1, max: 4, riders: true, room: Room);
        var world = match.World;
        world.Step(120);
        var (leaver, stayer) = hostLeaves ? (match.Host, match.Members[0]) : (match.Members[0], match.Host);
        // A short rest of the match, so the end comes within the test.
        Gm(match.Host)!.time = 8f;
        world.Step(10);
        var theirs = Riders(stayer).Where(p => p.PV!.OwnerActorNr == NetWorld.Net(leaver).Client.ActorNumber).ToArray();
        Assert.Equal(hostLeaves ? 3 : 1, theirs.Length); // the host's own rider and its computer riders, or the member's rider
        var coins = stayer.Prefs.GetInt(PrefKeys.Coins);

        NetWorld.Net(leaver).Client.LeaveRoom();
        world.Step(30);
        Assert.True(NetWorld.Net(stayer).Client.IsHost);
        var clock = Gm(stayer)!.time;
        var at = theirs.Select(p => p.transform.position).ToArray();
        world.Step(180);

        Assert.True(Gm(stayer)!.time < clock - 2f, "the new host's clock stood still");
        for (var i = 0; i < theirs.Length; i++)
            Assert.True(Vector3.Distance(at[i], theirs[i].transform.position) > 1f, $"{theirs[i].name} stood still after its member left");
        Assert.All(theirs, p => Assert.NotEqual(0, p.teamNumber));

        // The staying member's team a goal up at the end, so there is a reward to pay.
        var gm = Gm(stayer)!;
        world.Until(() => gm.time < 1f, maxFrames: 900);
        (gm.player_Goals, gm.rival_Goals) = gm.player!.teamNumber == 1 ? (gm.rival_Goals + 1, gm.rival_Goals) : (gm.player_Goals, gm.player_Goals + 1);
        world.Until(() => gm.isTimeOver, maxFrames: 120);
        world.Step(30);
        Assert.Equal(coins + Reward, stayer.Prefs.GetInt(PrefKeys.Coins));
        Assert.False(string.IsNullOrEmpty(gm.winner));
        // Paid once, however long the result shows.
        world.Step(60);
        Assert.Equal(coins + Reward, stayer.Prefs.GetInt(PrefKeys.Coins));
    }
}
