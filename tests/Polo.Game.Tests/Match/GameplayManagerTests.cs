using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Match;

/// <summary>Sits beside a member's match controller and notes the end-of-match calls it hears, in order.</summary>
public sealed class EndSpy : MonoBehaviour
{
    public List<string> Heard { get; } = [];

    /// <summary>
    /// The spy listens by having methods of the called names on the controller's object; the
    /// arguments are dropped and just the kind of call is noted.
    /// </summary>
    [LumoRPC] public void RPC_SendWinner(string w) => Heard.Add("winner");
    [LumoRPC] public void RPC_SendReward(int r) => Heard.Add("reward");
    [LumoRPC] public void RPC_SendGameOver(bool p, bool o) => Heard.Add("over");
    [LumoRPC] public void RPC_SendTeamGoals(int a, int b) => Heard.Add("goals");
}

public sealed class GameplayManagerTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Fractions are cut off and seconds are not padded: 125.9 gives 2 minutes and 5 seconds, hence
    /// 2:5. Negative time shows as 0:0.
    /// </summary>
    [Theory]
    [InlineData(300f, "5:0")]
    [InlineData(125.9f, "2:5")]
    [InlineData(59.99f, "0:59")]
    [InlineData(0.4f, "0:0")]
    [InlineData(0f, "0:0")]
    [InlineData(-0.01f, "0:0")]
    [InlineData(3600f, "60:0")]
    public void Clock_label_shows_whole_minutes_and_seconds(float seconds, string label) =>
        Assert.Equal(label, ClockText.Format(seconds));

    [Fact]
    public void The_host_starts_the_clock_from_the_tournament_and_members_wait_for_it()
    {
        match.Start(minutes: 2);
        var member = match.Members[0];
        Assert.Equal(120f, Gm(match.Host)!.time);
        Assert.Equal(120f, Gm(member)!.time); // the host's time reached it after its own start
        Assert.Equal("host", Gm(match.Host)!.playerNameText!.text);
        Assert.Equal("member1", Gm(member)!.playerNameText!.text);

        // Until the host's own rider is registered, its clock does not run.
        match.World.Step(10);
        Assert.Equal(120f, Gm(match.Host)!.time);
        Register(match.Host, 1);
        match.World.Step(10);
        Assert.True(Gm(match.Host)!.time < 120f);
        // The clock travels at the network rate: a member is a network tick and a frame behind at most.
        var lag = (float)NetWorld.Net(match.Host).Client.TickSeconds + match.Host.FixedFrameTime;
        // The clock counts down, so a member that lags shows the same or a higher time than the
        // host.
        Assert.InRange(Gm(member)!.time, Gm(match.Host)!.time, Gm(match.Host)!.time + lag + 1e-3f);
    }

    /// <summary>
    /// Team 1 is Chitral and team 2 Gilgit. The right-hand label starts with a space, whichever
    /// team it holds.
    /// </summary>
    [Theory]
    [InlineData(1, "Chitral 2", " Gilgit 1")]
    [InlineData(2, "Gilgit 1", " Chitral 2")]
    public void Labels_put_the_local_team_on_the_left(int team, string left, string right)
    {
        match.Start();
        Register(match.Host, 1);
        Register(match.Members[0], team);
        // Goals are set on the host alone, so the member's labels can show them only once they
        // have travelled.
        Gm(match.Host)!.player_Goals = 2;
        Gm(match.Host)!.rival_Goals = 1;
        match.World.Step(6);
        var gm = Gm(match.Members[0])!;
        Assert.Equal((left, right), (gm.playerTeamText!.text, gm.rivalTeamText!.text));
    }

    /// <summary>
    /// A win by the side opposite the host's starts with a space, like the right-hand label: with
    /// the host on team 1, a score of 1 to 2 gives " Gilgit 2 won the tournament." The members show
    /// that same text, whatever their own team.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, "Chitral 3 won the tournament.")]
    [InlineData(1, 1, 2, " Gilgit 2 won the tournament.")]
    [InlineData(2, 1, 2, "Gilgit 2 won the tournament.")]
    [InlineData(2, 3, 1, " Chitral 3 won the tournament.")]
    [InlineData(1, 2, 2, "Draw")]
    public void The_host_names_the_winner_and_every_member_shows_it(int hostTeam, int team1Goals, int team2Goals, string text)
    {
        match.Start(minutes: 0);
        Register(match.Members[0], 2);
        Gm(match.Host)!.player_Goals = team1Goals;
        Gm(match.Host)!.rival_Goals = team2Goals;
        Register(match.Host, hostTeam);
        match.World.Step(8);
        foreach (var d in match.All)
        {
            var gm = Gm(d)!;
            Assert.Equal((text, false, true), (gm.winner, gm.isPlaying, gm.isTimeOver));
            Assert.Equal(text, gm.resultText!.text);
            Assert.True(gm.gameOverPanel!.activeSelf);
            Assert.Equal(1, d.Prefs.GetInt(PrefKeys.Chest));
        }
    }

    /// <summary>
    /// Members start with 1000 coins and the reward is 500, so a winner holds 1500. The expected
    /// columns run host, member2, member1, not in join order.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1500, 1000, 1500)] // team 1 (host, member1) wins, member2 on team 2 loses
    [InlineData(1, 3, 1000, 1500, 1000)]
    [InlineData(2, 2, 1000, 1000, 1000)] // a draw pays nobody
    public void The_reward_goes_once_to_each_member_of_the_winning_team(int team1Goals, int team2Goals, int host, int member2, int member1)
    {
        match.Start(minutes: 0, reward: 500, members: 2);
        Register(match.Members[0], 1);
        Register(match.Members[1], 2);
        Gm(match.Host)!.player_Goals = team1Goals;
        Gm(match.Host)!.rival_Goals = team2Goals;
        Register(match.Host, 1);
        // Thirty frames go well past the end, so a second payment would show as 2000.
        match.World.Step(30);
        Assert.Equal((host, member1, member2),
            (match.Host.Prefs.GetInt(PrefKeys.Coins), match.Members[0].Prefs.GetInt(PrefKeys.Coins), match.Members[1].Prefs.GetInt(PrefKeys.Coins)));
    }

    [Fact]
    public void The_result_earns_the_chest_once_however_long_it_shows()
    {
        match.Start(minutes: 0);
        Register(match.Members[0], 2);
        Register(match.Host, 1);
        match.World.Step(8);
        Assert.All(match.All, d => Assert.Equal(1, d.Prefs.GetInt(PrefKeys.Chest)));
        // Opened in the menu meanwhile (the key goes): the result still on screen does not earn it again.
        foreach (var d in match.All) d.Prefs.DeleteKey(PrefKeys.Chest);
        match.World.Step(30);
        Assert.All(match.All, d => Assert.False(d.Prefs.HasKey(PrefKeys.Chest)));
    }

    [Fact]
    public void The_end_goes_out_once_and_in_order_after_the_last_goals()
    {
        match.Start(minutes: 0);
        var member = match.Members[0];
        // The spy has to sit on the controller's object before the end is set off, or it would
        // miss the first calls.
        var spy = Gm(member)!.gameObject.AddComponent<EndSpy>();
        Register(member, 2);
        Register(match.Host, 1);
        match.World.Step(30);
        Assert.Equal(["goals", "winner", "reward", "over"], spy.Heard);
    }

    [Fact]
    public void A_member_without_a_registered_rider_is_never_paid_and_shows_no_scoreboard()
    {
        match.Start(minutes: 0);
        Gm(match.Host)!.player_Goals = 1;
        Register(match.Host, 1);
        match.World.Step(10);
        var gm = Gm(match.Members[0])!;
        Assert.True(gm.isTimeOver);
        Assert.Equal("", gm.playerTeamText!.text);
        // Team 1 wins here, but this member has no team, so its 1000 coins stay untouched.
        Assert.Equal(1000, match.Members[0].Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void A_late_joiner_ends_on_the_hosts_latest_time_and_its_own_name()
    {
        match.Start(minutes: 5, members: 0);
        Register(match.Host, 1);
        match.World.Step(60);
        var late = MakeDevice(match.World, "late");
        match.World.Join(late);
        match.World.Until(() => Gm(late) is not null);
        match.World.Step(4);
        var host = Gm(match.Host)!;
        Assert.True(host.time < 299f);
        // The match began at 300 s; landing within 0.2 s of the host shows the joiner took the
        // running time and not the starting one.
        Assert.InRange(Gm(late)!.time, host.time, host.time + 0.2f);
        Assert.Equal("late", Gm(late)!.playerNameText!.text);
    }

    [Fact]
    public void A_late_joiner_shows_the_buffered_time_even_while_the_host_clock_waits()
    {
        match.Start(minutes: 2, members: 0);
        // No rider is registered, so the host's clock stays at 120 and the joiner has to get that
        // value without a countdown in progress.
        var late = MakeDevice(match.World, "late");
        match.World.Join(late);
        match.World.Until(() => Gm(late) is not null);
        match.World.Step(5);
        Assert.Equal(120f, Gm(late)!.time);
    }

    [Fact]
    public void Members_show_their_own_max_time_until_the_hosts_first_time_arrives()
    {
        match.Start(minutes: 2, members: 0);
        var member = MatchWorld.MakeDevice(match.World, "slow");
        member.Scenes.LoadSceneNow(2); // on its own, no host to hear from yet
        member.Step();
        Assert.Equal(MatchScene.DefaultMatchSeconds, Gm(member)!.time);
    }

    [Fact]
    public void Leaving_disconnects_then_loads_the_menu_on_this_member_alone()
    {
        match.Start();
        var member = match.Members[0];
        Gm(member)!.Leave();
        // The connection drops inside Leave itself, while the scene change is given two more
        // frames.
        Assert.False(NetWorld.Net(member).Client.IsConnected);
        match.World.Step(2);
        Assert.Equal(1, member.Scenes.ActiveSceneIndex);
        Assert.Equal(2, match.Host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Music_follows_the_stored_switch()
    {
        // This test has a world of its own, because the settings must be stored before the match
        // scene loads and reads them.
        var world = new NetWorld();
        var d = MakeDevice(world, "solo");
        d.Prefs.SetString(PrefKeys.GameSettings, new GameSettings { playerName = "Rider", teamSize = "2", maxWait = "30", dontPlayMusic = true }.ToJson());
        d.Scenes.LoadSceneNow(2);
        d.Step();
        Assert.True(d.Find("BackgroundMusic")!.GetComponent<Polo.Engine.Audio.AudioSource>()!.mute);
        Assert.Contains("From game: PlayerName: Rider | TeamSize: 2 | MaxWait: 30 | DontPlayMusic: True", d.Log.Lines.Select(l => l.Text));
        world.Dispose();
    }
}
