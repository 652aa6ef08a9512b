/*
 * Follows the menu lobby's connection to the room service, from the first attempt, through a lost
 * server, to the return of the welcome text. The tests put their device in a NetWorld, move that
 * world on with Step or Until, and then read the lobby's label, its buttons and the device's log.
 * Make returns a device that may still be connecting, while Ready first runs the world until the
 * welcome text shows, so the choice between them sets the state a test starts from.
 */
using Polo.Game.Matchmaking;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Matchmaking;

public sealed class LobbyConnectionTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_menu_connects_and_says_welcome_only_once_the_link_is_ready()
    {
        var d = Make(world, "Asha");
        var lobby = Lobby(d);
        Assert.Equal(LumoLobby.ConnectingMessage, lobby.connectingText!.text);
        Assert.False(lobby.hostButton!.interactable);
        Assert.False(lobby.joinButton!.interactable);

        world.Until(() => Link(d).IsConnectedAndReady);
        world.Step(2);
        Assert.Equal(LumoLobby.WelcomeMessage, lobby.connectingText.text);
        Assert.True(lobby.hostButton.interactable && lobby.joinButton.interactable);
        Assert.True(Link(d).AutomaticallySyncScene);
        Assert.Equal("Asha", Link(d).NickName);
        Assert.True(d.Log.Contains("Lumo is connected to the local server."));
    }

    [Fact]
    public void A_lost_server_shows_connecting_is_retried_later_each_time_and_welcome_comes_back()
    {
        var d = Ready(world, "Asha");
        var lobby = Lobby(d);
        world.StopServer();
        world.Step(2);
        Assert.Equal(LumoLobby.ConnectingMessage, lobby.connectingText!.text);
        Assert.False(lobby.hostButton!.interactable || lobby.joinButton!.interactable);

        // Thirty seconds without a server: the tries come after 1, 2, 4, 8, 16 s and then every 16 s.
        world.Step(30 * 60);
        // Keeps what follows the last "in " of each matching log line, so a line ending in "in 4
        // s." gives "4 s."; the + 3 skips "in " itself.
        var waits = d.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Lost the room service")).Select(t => t[(t.LastIndexOf("in ") + 3)..]).ToArray();
        // The first four waits add up to 15 s, so the fifth is announced about halfway through the
        // thirty seconds. With fewer than five lines the slice itself throws.
        Assert.Equal(["1 s.", "2 s.", "4 s.", "8 s.", "16 s."], waits[..5]);
        Assert.Equal(LumoLobby.ConnectingMessage, lobby.connectingText.text);

        world.StartServer();
        // The pending try can be up to 16 s away, so the limit is 20 s of frames.
        world.Until(() => lobby.connectingText.text == LumoLobby.WelcomeMessage, maxFrames: 20 * 60);
        Assert.True(lobby.hostButton.interactable && lobby.joinButton!.interactable);
    }

    [Fact]
    public void A_menu_that_starts_before_its_server_keeps_trying_until_it_is_there()
    {
        world.StopServer();
        var d = Make(world, "Asha");
        world.Step(5 * 60);
        Assert.Equal(LumoLobby.ConnectingMessage, Lobby(d).connectingText!.text);
        world.StartServer();
        world.Until(() => Lobby(d).connectingText!.text == LumoLobby.WelcomeMessage, maxFrames: 10 * 60);
    }

    [Fact]
    public void Reconnect_while_ready_does_nothing()
    {
        var d = Ready(world, "Asha");
        // Ready has already logged a connection, so the check below looks at lines added after
        // this count.
        var before = d.Log.Lines.Count;
        Do(d, () => Lobby(d).Reconnect());
        world.Step(3);
        Assert.Equal(LumoLobby.WelcomeMessage, Lobby(d).connectingText!.text);
        Assert.DoesNotContain(d.Log.Lines.Skip(before), l => l.Text.Contains("connected to the"));
    }

    [Fact]
    public void A_ready_link_joins_the_lobby_once_and_asking_again_does_nothing()
    {
        var d = Ready(world, "Asha");
        // The link enters the lobby without being asked, which makes the JoinLobby call below the
        // second request; both log counts must stay at one.
        world.Until(() => Link(d).InLobby);
        Do(d, () => Lobby(d).JoinLobby());
        world.Step(3);
        Assert.Equal(1, d.Log.Count("Joining Lobby"));
        Assert.Equal(1, d.Log.Count("Joined Lobby"));
    }
}
