/*
 * Checks how the lobby makes a room and how it leaves when there is none. CreateRoom is called
 * directly, without the tournament cards, so no fee is involved, and the result is read from the
 * link's room after the world has run. The cases cover the number of seats, the generated name, a
 * name already in use, and the menu state that Leave restores.
 */
using Polo.Engine;
using Polo.Game.Matchmaking;
using Polo.Game.Profile;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Matchmaking;

public sealed class RoomCreationTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Seats are twice the team size, which is held between 1 and 6: "3" gives 6, "0" is raised to
    /// 1 and gives 2, and "40" is cut to 6 and gives 12.
    /// </summary>
    [Theory]
    [InlineData("2", 4)]
    [InlineData("3", 6)]
    [InlineData("1", 2)]
    [InlineData("6", 12)]
    // What a label cannot say as a whole number falls back to the stored team size (2 here);
    // nothing makes a room without seats or past six a side.
    [InlineData("", 4)]
    [InlineData("two", 4)]
    [InlineData("0", 2)]
    [InlineData("40", 12)]
    public void A_room_seats_two_teams_of_the_home_screens_team_size(string label, int seats)
    {
        var d = Ready(world, "Asha");
        Do(d, () =>
        {
            // Overwrites the label while the stored setting remains 2, so the two sources can be
            // told apart.
            WelcomeScreen.Instance!.teamSize!.text = label;
            Lobby(d).CreateRoom("Silver-5");
        });
        world.Until(() => Link(d).InRoom);
        var room = Link(d).Client.Room!;
        Assert.Equal(("Silver-5", seats, true, true, true), (room.Name, (int)room.MaxMembers, room.IsVisible, room.IsOpen, room.KeepLeaverContent));
    }

    [Fact]
    public void An_unnamed_room_is_a_numbered_tournament_and_the_log_shows_the_empty_name()
    {
        var d = Ready(world, "Asha");
        Do(d, () => Lobby(d).CreateRoom(""));
        world.Until(() => Link(d).InRoom);
        var name = Link(d).Client.Room!.Name;
        // Accepts 0 to 99999 without leading zeros.
        Assert.Matches("^Tournament-(0|[1-9][0-9]{0,4})$", name);
        Assert.True(d.Log.Contains("Creating a new room: "));
    }

    [Fact]
    public void A_taken_name_is_logged_and_nothing_else_changes()
    {
        var asha = Ready(world, "Asha");
        var bilal = Ready(world, "Bilal", seed: 2);
        Do(asha, () => Lobby(asha).CreateRoom("Gold-1"));
        world.Until(() => Link(asha).InRoom);
        Do(bilal, () => Lobby(bilal).CreateRoom("Gold-1"));
        // A refusal leaves InRoom false as before, so there is no change to wait for and a fixed
        // number of frames is run.
        world.Step(5);
        Assert.False(Link(bilal).InRoom);
        Assert.True(bilal.Log.Contains("Tried to create a new room but failed, there must already be a room with the same name."));
        Assert.Equal(LumoLobby.WelcomeMessage, Lobby(bilal).connectingText!.text);
    }

    [Fact]
    public void Leave_outside_a_room_goes_straight_home()
    {
        var d = Ready(world, "Asha");
        Do(d, () =>
        {
            // Puts the menu by hand into the state of a player who is waiting: another panel
            // shown, the bar locked, the timer almost out. No frame runs before the checks, so
            // Leave must undo all of it within the call.
            All<Polo.Game.Ui.DesktopManager>(d).Single().ShowScreen(MenuPanel(d, "TournamentsPanel"));
            Bar(d).Lock();
            Waiting(d).startingGame = true;
            Waiting(d).waitTimer = 3;
            Lobby(d).Leave();
        });
        Assert.False(BarLocked(d));
        // The timer goes back to 30, the wait stored by Ready.
        Assert.Equal((false, 30f), (Waiting(d).startingGame, Waiting(d).waitTimer));
        Assert.Equal((true, false), (MenuPanel(d, "HomePanel").activeSelf, MenuPanel(d, "TournamentsPanel").activeSelf));
    }

    /// <summary>
    /// The path starts at the bar, so it depends on the panels' names and on their place under
    /// DesktopPanel.
    /// </summary>
    private static GameObject MenuPanel(Device d, string name) => Bar(d).transform.Find("DesktopPanel/" + name)!.gameObject;
}
