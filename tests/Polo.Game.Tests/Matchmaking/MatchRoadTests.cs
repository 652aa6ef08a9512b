/*
 * Plays the whole road with two devices in one world: they meet through the tournament list, wait,
 * play a one-minute match, are paid, return to the menu and meet again. Meet carries out the menu
 * part and is called twice, the second time on the coins and room state the first round left
 * behind. Frames pass in world.Step and world.Until, so each press or call is followed by one of
 * these before its effect on the other device is read.
 */
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Matchmaking;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Matchmaking;

/// <summary>Two players meet from the menu, play one tournament and come back to play again.</summary>
public sealed class MatchRoadTests : IDisposable
{
    private const int Fps = 60;
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    private static GameplayManager Gm(Device d) => MatchWorld.Gm(d)!;

    private static bool InMenu(Device d) => d.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex;

    /// <summary>
    /// Needs both players in the menu with a connected lobby. The host's card makes the room, and
    /// the guest enters through the first row of his list, so the list must hold exactly that one
    /// room.
    /// </summary>
    private void Meet(Device asha, Device bilal, string trophy)
    {
        Press(bilal, Lobby(bilal).joinButton!);
        Press(asha, Lobby(asha).hostButton!);
        Press(asha, CardButton(asha, trophy));
        world.Until(() => Link(asha).InRoom && RoomRows(bilal).Length == 1);
        Assert.Equal(Link(asha).CurrentRoom!.Name, RoomRows(bilal)[0]);
        Press(bilal, Lobby(bilal).content_Room!.transform.GetChild(0).Find("JoinButton")!.gameObject.GetComponent<Polo.Engine.Ui.Button>()!);
        world.Until(() => Waiting(bilal).gameObject.activeSelf);
        world.Step(3); // the host's time is on its way
    }

    [Fact]
    public void Two_players_meet_through_a_tournament_play_it_are_paid_once_and_can_play_again()
    {
        // One rider a side makes a room of two seats, so Bilal's arrival fills it and shortens the
        // 30 s wait.
        var asha = Ready(world, "Asha", teamSize: 1, wait: 30);
        var bilal = Ready(world, "Bilal", seed: 2, teamSize: 1, wait: 30);
        MatchWorld.WithoutRiders(asha);
        MatchWorld.WithoutRiders(bilal);
        var bronze = Card(asha, "Bronze");
        bronze.trophyDurationInMinutes = 1; // a short match for the test; everything else as offered

        Meet(asha, bilal, "Bronze");
        Assert.Equal(1000 - bronze.required, Coins(asha));
        Assert.Equal((1, bronze.reward), (asha.Prefs.GetInt(PrefKeys.TrophyTime), asha.Prefs.GetInt(PrefKeys.Reward)));
        Assert.True(BarLocked(asha));

        // Full at two: the host cuts the wait to the countdown and both count the same seconds.
        Assert.InRange(Waiting(asha).waitTimer, 9f, 10f);
        // Goes frame by frame so the two timers can be compared at each step while both are in the
        // menu; once one device has left, there is no pair to compare. The time check ends the
        // loop with a failure if neither side ever loads the match.
        while (InMenu(asha) || InMenu(bilal))
        {
            if (InMenu(asha) && InMenu(bilal))
                Assert.InRange(Waiting(bilal).waitTimer - Waiting(asha).waitTimer, -0.2f, 0.2f);
            world.Step();
            Assert.True(world.Devices[0].Time.Time < 60, "the match never started");
        }
        world.Until(() => MatchWorld.Gm(asha) is not null && MatchWorld.Gm(bilal) is not null);
        world.Step(3);

        // Both on team 1, so both win the goal the host counts.
        MatchWorld.Register(asha, 1);
        MatchWorld.Register(bilal, 1);
        world.Step(10 * Fps);
        // The goal is counted on the host alone, so a count of 1 on Bilal's device shows that it
        // travelled.
        Do(asha, () => Gm(asha).IncreasePlayerGoal());
        world.Step(5);
        Assert.Equal(1, Gm(bilal).player_Goals);
        Assert.InRange(Gm(bilal).time - Gm(asha).time, -0.1f, 0.1f);

        world.Until(() => Gm(asha).isTimeOver && Gm(bilal).isTimeOver, maxFrames: 70 * Fps);
        world.Step(Fps);
        // With a fee of 100 this is 900 plus the reward. The second stepped after the end would
        // let a repeated payment show up here.
        Assert.Equal(1000 - bronze.required + bronze.reward, Coins(asha));
        // Bilal entered through the list and paid no fee, so his full 1000 remains under the
        // reward.
        Assert.Equal(1000 + bronze.reward, Coins(bilal));
        Assert.Equal(Gm(asha).winner, Gm(bilal).winner);

        Do(asha, () => Gm(asha).Leave());
        Do(bilal, () => Gm(bilal).Leave());
        world.Until(() => InMenu(asha) && InMenu(bilal), maxFrames: 5 * Fps);
        // Being back in the menu scene is not enough: Meet presses lobby buttons that stay
        // disabled until the link is ready.
        world.Until(() => Lobby(asha).connectingText!.text == LumoLobby.WelcomeMessage && Lobby(bilal).connectingText!.text == LumoLobby.WelcomeMessage);
        Assert.False(BarLocked(asha));

        Meet(asha, bilal, "Bronze");
        Assert.Equal(1000 + bronze.reward - 2 * bronze.required, Coins(asha));
        Assert.Equal(2, Link(bilal).CurrentRoom!.PlayerCount);
    }
}
