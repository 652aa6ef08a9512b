/*
 * Checks the money side of hosting a tournament: a card takes its fee, asks for a room and gives
 * the fee back if the room does not come about. Play opens the card browser, turns to the wanted
 * card and presses it without running a frame, so a test can still change the world between the
 * request and its answer. AssertRefunded gathers what must hold after a failure: coins returned,
 * menu unlocked, card usable, and the player and the log told.
 */
using Polo.Engine;
using Polo.Game.Matchmaking;
using Polo.Game.Profile;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Matchmaking;

public sealed class TournamentCardTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Pairs sit on either side of the fee: 500 coins cover Gold exactly and leave 0, while 499 are
    /// one short and must stay untouched.
    /// </summary>
    [Theory]
    [InlineData("Gold", 500, true)]
    [InlineData("Gold", 499, false)]
    [InlineData("Bronze", 100, true)]
    [InlineData("Bronze", 99, false)]
    [InlineData("Platinum", 5000, true)]
    public void A_card_pays_its_fee_and_makes_a_room_only_when_the_balance_covers_it(string trophy, int balance, bool affordable)
    {
        var d = Ready(world, "Asha", coins: balance);
        // A marker that shows whether the card wrote the player's name to the link: a paid press
        // replaces it with "Asha", a refused one leaves it.
        Link(d).NickName = "before";
        var card = Card(d, trophy);
        Play(d, trophy);
        // A refused press has no later event to wait for, so both cases run the same fixed five
        // frames.
        world.Step(5);

        Assert.Equal(affordable ? balance - card.required : balance, Coins(d));
        Assert.Equal(affordable, Link(d).InRoom);
        Assert.Equal(affordable, BarLocked(d));
        Assert.Equal(!affordable, CardButton(d, trophy).interactable);
        Assert.Equal(affordable ? "Asha" : "before", Link(d).NickName);
        // The trophy time and reward stay unset after a refusal, and an unset key reads as 0.
        Assert.Equal(affordable ? card.trophyDurationInMinutes : 0, d.Prefs.GetInt(PrefKeys.TrophyTime));
        Assert.Equal(affordable ? card.reward : 0, d.Prefs.GetInt(PrefKeys.Reward));
        Assert.Equal(!affordable, BoxShown(d));
        // The doubled braces are escapes in the interpolated string; the pattern accepts 0 to 9999
        // without leading zeros.
        if (affordable) Assert.Matches($"^{trophy}-(0|[1-9][0-9]{{0,3}})$", Link(d).Client.Room!.Name);
        else Assert.Equal(("Warning!", "You don't have sufficient coins! ."), (Box(d).captionText!.text, Box(d).messageText!.text));
    }

    [Fact]
    public void A_room_name_taken_by_another_player_refunds_exactly_the_fee_and_frees_the_menu()
    {
        // Same seed, same steps: both draw the same room number and ask for the same name.
        var asha = Ready(world, "Asha", seed: 5);
        var bilal = Ready(world, "Bilal", seed: 5);
        Play(asha, "Silver");
        Play(bilal, "Silver");
        world.Step(8);

        // Which request the server serves first does not matter: whoever is in the room is the
        // winner, and the other must have the full 1000 back.
        var (winner, loser) = Link(asha).InRoom ? (asha, bilal) : (bilal, asha);
        Assert.True(Link(winner).InRoom);
        Assert.False(Link(loser).InRoom);
        Assert.Equal(1000 - 250, Coins(winner));
        AssertRefunded(loser, "Silver", 1000);
    }

    [Fact]
    public void A_service_that_goes_away_before_answering_refunds_the_fee()
    {
        var d = Ready(world, "Asha");
        Play(d, "Gold");
        // Stopped before any frame has run since the press, so the fee is taken and no answer can
        // have arrived.
        world.StopServer();
        world.Step(5);
        AssertRefunded(d, "Gold", 1000);
        Assert.Equal(LumoLobby.ConnectingMessage, Lobby(d).connectingText!.text);
    }

    [Fact]
    public void A_second_card_pressed_while_the_first_room_is_on_its_way_takes_nothing()
    {
        var d = Ready(world, "Asha");
        Play(d, "Bronze");
        Play(d, "Silver");
        // Read before any frame runs: 900 means Bronze alone was charged, whereas Silver's 250 on
        // top would leave 650. The balance is read again once the room exists, to catch a late
        // charge.
        Assert.Equal(1000 - 100, Coins(d));
        Assert.True(CardButton(d, "Silver").interactable);
        Assert.False(BoxShown(d));
        world.Until(() => Link(d).InRoom);
        Assert.Equal(1000 - 100, Coins(d));
    }

    /// <summary>
    /// Expects the menu with an enabled host button. It presses next until the wanted card is the
    /// active one; an unknown trophy throws in Card and does not loop.
    /// </summary>
    private static void Play(Device d, string trophy)
    {
        Press(d, Lobby(d).hostButton!);
        while (!Card(d, trophy).gameObject.activeSelf) Press(d, Browser(d).nextButton!);
        Press(d, CardButton(d, trophy));
    }

    /// <summary>
    /// The balance is the one from before the fee. The log check wants the room's name and the
    /// refund in the same line.
    /// </summary>
    private static void AssertRefunded(Device d, string trophy, int balance)
    {
        Assert.Equal(balance, Coins(d));
        Assert.False(BarLocked(d));
        Assert.True(CardButton(d, trophy).interactable);
        Assert.True(BoxShown(d));
        Assert.Contains("coins are back", Box(d).messageText!.text);
        Assert.Contains(d.Log.Lines, l => l.Text.StartsWith($"Tournament room {trophy}-") && l.Text.Contains("refunded"));
    }
}
