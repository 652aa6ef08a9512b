/*
 * Checks the waiting room between entering a room and the start of the match: its countdown, the
 * member count and who loads the match. Host makes the room "Gold-1" and Join brings others into
 * it, so Host has to be called first. Tests set a long wait where the countdown must not end, or
 * write waitTimer directly to jump to the moment they need. Host and members run in the same
 * world, so the frames spent connecting one device also run down the timers of the others.
 */
using Polo.Engine;
using Polo.Game.Matchmaking;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Matchmaking;

public sealed class WaitingRoomTests : IDisposable
{
    private const int Fps = 60;
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Waits for the waiting room itself and not just for InRoom, since the tests go straight on to
    /// read its labels and timer.
    /// </summary>
    private Device Host(int wait = 30, int teamSize = 2, bool allowJoin = false)
    {
        var host = Ready(world, "Asha", wait: wait, teamSize: teamSize, allowJoin: allowJoin);
        Do(host, () => Lobby(host).CreateRoom("Gold-1"));
        world.Until(() => Waiting(host).gameObject.activeSelf);
        return host;
    }

    /// <summary>
    /// The wait is the member's own stored setting, which the host's time should override; the two
    /// extra frames give that time a chance to arrive.
    /// </summary>
    private Device Join(string name, int seed, int wait = 30)
    {
        var d = Ready(world, name, seed: seed, wait: wait);
        Do(d, () => Lobby(d).JoinRoom("Gold-1"));
        world.Until(() => Waiting(d).gameObject.activeSelf);
        world.Step(2);
        return d;
    }

    private static string Shown(Device d) => Waiting(d).maxWaitText!.text;

    /// <summary>
    /// Rounded to the nearest second and padded to at least two digits: 9.4 gives "09", 9.5 gives
    /// "10", 0.3 already gives "00", and 120.2 keeps its three digits.
    /// </summary>
    [Theory]
    [InlineData(9.4f, "09")]
    [InlineData(29.6f, "30")]
    [InlineData(0.3f, "00")]
    [InlineData(9.5f, "10")]
    [InlineData(120.2f, "120")]
    public void The_countdown_shows_whole_seconds_rounded_half_up_in_two_digits(float seconds, string shown) =>
        Assert.Equal(shown, WaitingRoomController.Seconds(seconds));

    [Fact]
    public void A_host_alone_counts_down_to_00_then_prepares_and_loads_the_match()
    {
        var host = Host(wait: 10);
        Assert.Equal("Gold-1", Waiting(host).roomText!.text);
        Assert.Equal("Finding Match (1/4)", Waiting(host).findingMatchText!.text);
        // Held in a local so that the loop's last pass, when the scene may already have changed,
        // need not look the waiting room up again.
        var label = Waiting(host).maxWaitText!;
        var seen = new List<string>();
        // Runs at most 11 s for a wait of 10 s and stops as soon as the match scene is active.
        for (var i = 0; i < 11 * Fps && host.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex; i++)
        {
            world.Step();
            // Records a text when it differs from the last one, which folds hundreds of frames
            // into the twelve texts expected below.
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(["10", "09", "08", "07", "06", "05", "04", "03", "02", "01", "00", WaitingRoomController.PreparingText], seen);
        Assert.Equal(GameContent.MatchSceneIndex, host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_member_whose_timer_runs_out_first_prepares_and_waits_for_the_host()
    {
        var host = Host(wait: 60);
        var member = Join("Bilal", 2);
        // Half a second runs out within the 60 frames below, while the host still has most of its
        // minute. The member may prepare, but both devices must remain in the menu.
        Waiting(member).waitTimer = 0.5f;
        world.Step(Fps);
        Assert.Equal(WaitingRoomController.PreparingText, Shown(member));
        Assert.True(Waiting(member).startingGame);
        Assert.Equal(GameContent.MenuSceneIndex, member.Scenes.ActiveSceneIndex);
        Assert.Equal(GameContent.MenuSceneIndex, host.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// At one a side the second player fills the room, so 25 s drop to 10, while 5 s are already
    /// shorter and stay. At two a side two of four seats are taken and the 25 s run on.
    /// </summary>
    [Theory]
    // The host's time left when a member enters, the team size: the host's time after, which both count.
    [InlineData(25f, 1, 10f)]
    [InlineData(5f, 1, 5f)]
    [InlineData(25f, 2, 25f)]
    public void A_full_room_shortens_the_wait_to_the_countdown_and_never_lengthens_it(float left, int teamSize, float expected)
    {
        var host = Host(wait: 60, teamSize: teamSize);
        Waiting(host).waitTimer = left;
        var member = Join("Bilal", 2, wait: 120);
        var hostTimer = Waiting(host).waitTimer;
        // The half second below the expected value allows for the frames Join spends connecting
        // and entering.
        Assert.InRange(hostTimer, expected - 0.5f, expected);
        // In step: the member counts the host's time, not its own 99 seconds.
        Assert.InRange(Waiting(member).waitTimer, hostTimer - 0.2f, hostTimer + 0.2f);
        // Bilal's own team size is 2, so "(2/2)" in the one-a-side cases shows that the seats come
        // from the room and not from his settings.
        Assert.Equal($"Finding Match (2/{2 * teamSize})", Waiting(member).findingMatchText!.text);
    }

    [Fact]
    public void A_full_room_turns_a_third_player_away_with_a_log_line_and_no_waiting_room()
    {
        // Two players take both seats of a one-a-side room, so Chen finds it full.
        Host(wait: 60, teamSize: 1);
        Join("Bilal", 2);
        var chen = Ready(world, "Chen", seed: 3);
        Do(chen, () => Lobby(chen).JoinRoom("Gold-1"));
        world.Step(10);
        Assert.False(Link(chen).InRoom);
        Assert.False(Waiting(chen).gameObject.activeSelf);
        Assert.True(chen.Log.Contains("Tried to join the room but failed, There must be an open game available."));
        Assert.Equal(LumoLobby.WelcomeMessage, Lobby(chen).connectingText!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_allow_join_switch_decides_whether_the_room_stays_open_for_the_match(bool allowJoin)
    {
        var host = Host(wait: 10, allowJoin: allowJoin);
        // The switch shows its effect when the match begins: without it the room is closed then,
        // and with it the room stays open.
        world.Until(() => host.Scenes.ActiveSceneIndex == GameContent.MatchSceneIndex, maxFrames: 11 * Fps);
        world.Step(3);
        Assert.Equal(allowJoin, Link(host).Client.Room!.IsOpen);
    }

    [Fact]
    public void The_count_follows_members_coming_and_going()
    {
        // Six seats, so three members do not fill the room and the countdown is not cut short
        // while people come and go.
        var host = Host(wait: 60, teamSize: 3);
        var bilal = Join("Bilal", 2);
        var chen = Join("Chen", 3);
        Assert.Equal("Finding Match (3/6)", Waiting(host).findingMatchText!.text);
        Assert.True(host.Log.Contains("#03 'Chen' has joined the room."));

        Do(chen, () => Lobby(chen).Leave());
        // Either sign is enough that Chen's leaving has taken hold; the three frames after it let
        // the remaining members hear of it.
        world.Until(() => !Waiting(chen).gameObject.activeSelf || !Link(chen).InRoom);
        world.Step(3);
        Assert.Equal("Finding Match (2/6)", Waiting(host).findingMatchText!.text);
        Assert.Equal("Finding Match (2/6)", Waiting(bilal).findingMatchText!.text);
        Assert.False(BarLocked(chen));
    }
}
