/*
 * Checks how the lobby shares a room's members between its two team lists. Enter brings devices
 * into the room "Gold-1" one after another, so the order of the calls is the order of arrival, and
 * the first call must create the room. Names then reads the rows of a list on any device.
 */
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Matchmaking;

public sealed class TeamListTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    private static string[] Names(GameObject? list) =>
        [.. list!.transform.Children.Where(c => !c.gameObject.IsDestroyed).Select(c => c.gameObject.GetComponentInChildren<Text>()!.text)];

    /// <summary>
    /// Three a side gives six seats, so three members do not fill the room, and the wait of 60 s
    /// keeps the match from starting during a test.
    /// </summary>
    private Device Enter(string name, int seed, bool create = false)
    {
        var d = Ready(world, name, seed: seed, teamSize: 3, wait: 60);
        Do(d, () =>
        {
            if (create) Lobby(d).CreateRoom("Gold-1");
            else Lobby(d).JoinRoom("Gold-1");
        });
        world.Until(() => Link(d).InRoom);
        world.Step(4);
        return d;
    }

    [Fact]
    public void Members_alternate_between_the_two_lists_in_their_order_of_arrival_on_every_member()
    {
        var asha = Enter("Asha", 1, create: true);
        var bilal = Enter("Bilal", 2);
        var chen = Enter("Chen", 3);
        foreach (var d in new[] { asha, bilal, chen })
        {
            Assert.Equal(["Asha", "Chen"], Names(Lobby(d).content_Team1));
            Assert.Equal(["Bilal"], Names(Lobby(d).content_Team2));
        }
        Assert.True(asha.Log.Contains("Bilal is added to Team 2"));

        Do(bilal, () => Lobby(bilal).Leave());
        world.Step(8);
        // Chen keeps her place: dealing the remaining two out afresh would have moved her to the
        // second list.
        Assert.Equal(["Asha", "Chen"], Names(Lobby(asha).content_Team1));
        Assert.Empty(Names(Lobby(asha).content_Team2));
        Assert.Empty(Names(Lobby(bilal).content_Team1));
    }

    [Fact]
    public void A_closed_room_gets_no_member_rows()
    {
        var asha = Enter("Asha", 1, create: true);
        Do(asha, () => Link(asha).CurrentRoom!.IsOpen = false);
        world.Step(2);
        // Players[0] is Asha, the sole member; the null result means no row was made for her.
        Do(asha, () => Assert.Null(Lobby(asha).AddPlayerToTeam(Link(asha).CurrentRoom!.Players[0])));
    }
}
