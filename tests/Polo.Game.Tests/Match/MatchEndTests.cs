using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Presentation;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using Polo.Game.Ui;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Match;

/// <summary>Every way a match ends, on every member: full time, a lost room service, a player who leaves.</summary>
public sealed class MatchEndTests : IDisposable
{
    private const int Reward = 500;
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    private static ChoiceBox LostBox(Device d) => d.FindObjectOfType<MatchLink>()!.lostBox!;
    private static GameObject Reconnecting(Device d) => d.FindObjectOfType<MatchLink>()!.reconnecting!;
    private static MatchNotice Notice(Device d) => d.FindObjectOfType<MatchNotice>()!;

    /// <summary>Host on team 1, the member on team 2, a short clock; team 1 a goal up when it runs out.</summary>
    private void PlayToFullTime()
    {
        match.Start(minutes: 1, reward: Reward);
        Register(match.Host, 1);
        Register(match.Members[0], 2);
        match.World.Step(5);
        var host = Gm(match.Host)!;
        host.IncreasePlayerGoal();
        host.time = 0.2f;
        match.World.Until(() => match.All.All(d => Gm(d)!.isTimeOver));
        // Past the banner of that goal.
        match.World.Step((int)(3f / match.Host.FixedFrameTime));
    }

    [Theory]
    [InlineData("goal contact")] // the ball rolls into a goal on the host behind the result
    [InlineData("count call")]   // a goal count that was already on its way
    [InlineData("late goals")]   // goal counts sent after the end
    public void After_full_time_nothing_changes_the_result_on_any_member(string after)
    {
        PlayToFullTime();
        var coins = match.All.Select(d => d.Prefs.GetInt(PrefKeys.Coins)).ToArray();
        string Result(Device d)
        {
            var gm = Gm(d)!;
            var final = d.FindObjectOfType<FinalScore>()!;
            return $"{gm.player_Goals}-{gm.rival_Goals} {gm.winner} | {final.leftText!.text} {final.rightText!.text} | {gm.resultText!.text} | {gm.playerTeamText!.text}{gm.rivalTeamText!.text}";
        }
        var before = match.All.Select(Result).ToArray();
        Assert.StartsWith("1-0 Chitral 1 won the tournament.", before[0]);

        var host = match.Host;
        switch (after)
        {
            case "goal contact":
                var ball = BallOf(host)!;
                ball.body!.position = new Vector3(0, 0, FieldLayout.HalfLength - 4);
                ball.body.velocity = new Vector3(0, 0, 15f);
                break;
            case "count call":
                Gm(host)!.PV!.RPC(Polo.Game.Net.RemoteCalls.IncreaseRivalGoal, Polo.Net.Protocol.RpcTarget.ToHost);
                host.FindObjectOfType<GoalOne>()!.IncreaseRivalGoal();
                break;
            case "late goals":
                Gm(host)!.PV!.RPC(Polo.Game.Net.RemoteCalls.SendTeamGoals, Polo.Net.Protocol.RpcTarget.ToAll, 1, 3);
                Gm(host)!.PV!.RPC(Polo.Game.Net.RemoteCalls.SendWinner, Polo.Net.Protocol.RpcTarget.ToAll, "Gilgit 3 won the tournament.");
                Gm(host)!.PV!.RPC(Polo.Game.Net.RemoteCalls.SendReward, Polo.Net.Protocol.RpcTarget.ToAll, Reward);
                break;
        }
        match.World.Step(90);

        Assert.Equal(before, match.All.Select(Result).ToArray());
        Assert.Equal(coins, match.All.Select(d => d.Prefs.GetInt(PrefKeys.Coins)).ToArray());
        Assert.All(match.All, d => Assert.False(d.FindObjectOfType<GoalBanner>()!.Showing));
        Assert.All(match.All, d => Assert.Equal(MatchEnding.FullTime, Gm(d)!.Ending));
    }

    [Fact]
    public void A_win_that_pays_nothing_writes_no_balance()
    {
        match.Start(minutes: 1, reward: 0);
        Register(match.Host, 1);
        Register(match.Members[0], 2);
        foreach (var d in match.All) d.Prefs.DeleteKey(PrefKeys.Coins); // a profile that has never had coins
        match.World.Step(5);
        Gm(match.Host)!.IncreasePlayerGoal();
        Gm(match.Host)!.time = 0.1f;
        match.World.Until(() => match.All.All(d => Gm(d)!.isTimeOver));
        // The first coins of a new profile are still to come, so a practice win must not write a balance of 0.
        Assert.All(match.All, d => Assert.False(d.Prefs.HasKey(PrefKeys.Coins)));
    }

    [Theory]
    [InlineData(false)] // the server never comes back: the held seat runs out
    [InlineData(true)]  // a fresh server comes back and does not know the seat
    public void A_room_service_lost_mid_match_abandons_it_on_every_member_with_no_reward(bool restarted)
    {
        match.Start(minutes: 1, reward: Reward, riders: true);
        match.World.Step(120);
        var coins = match.All.Select(d => d.Prefs.GetInt(PrefKeys.Coins)).ToArray();
        var chestBefore = match.All.Select(d => d.Prefs.HasKey(PrefKeys.Chest)).ToArray();
        Assert.All(match.All, d => Assert.False(Reconnecting(d).activeSelf));

        match.World.StopServer();
        match.World.Step(60);
        // The line is down, the seat still held: the match says so and waits.
        foreach (var d in match.All)
        {
            Assert.True(Reconnecting(d).activeSelf, d.Name);
            Assert.True(Gm(d)!.IsRunning);
        }
        var clock = Gm(match.Host)!.time;
        var local = Gm(match.Host)!.player!.GetComponent<LumoAvatar>()!.player!.transform;
        match.World.Step(60);
        var at = local.position;
        match.World.Step(60);
        Assert.Equal(clock, Gm(match.Host)!.time);
        Assert.True(Vector3.Distance(at, local.position) < 0.5f, "the local rider rode on while the line was down");

        if (restarted) match.World.StartServer();
        match.World.Until(() => match.All.All(d => LostBox(d).Showing), maxFrames: 25 * 60);
        foreach (var d in match.All)
        {
            var gm = Gm(d)!;
            Assert.Equal(MatchEnding.Abandoned, gm.Ending);
            Assert.Equal(MatchLink.LostCaption, LostBox(d).Caption);
            Assert.False(Reconnecting(d).activeSelf);
            Assert.False(gm.gameOverPanel!.activeSelf);
        }
        // Time passes; nothing is decided or paid here.
        Gm(match.Host)!.time = 0.1f;
        match.World.Step(60);
        Assert.Equal(coins, match.All.Select(d => d.Prefs.GetInt(PrefKeys.Coins)).ToArray());
        Assert.Equal(chestBefore, match.All.Select(d => d.Prefs.HasKey(PrefKeys.Chest)).ToArray());
        Assert.All(match.All, d => Assert.Equal("", Gm(d)!.winner));

        // One way out: back to the menu.
        foreach (var d in match.All) LostBox(d).PressPrimary();
        match.World.Until(() => match.All.All(d => d.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex));
    }

    [Fact]
    public void A_line_that_comes_back_in_time_resumes_the_match_without_a_box()
    {
        match.Start(minutes: 1, reward: Reward);
        Register(match.Host, 1);
        Register(match.Members[0], 2);
        match.World.Step(10);
        var member = match.Members[0];
        var transport = NetWorld.Net(member).Client;
        match.World.Network.Cut(match.World.Transports[member]);
        match.World.Until(() => Reconnecting(member).activeSelf, maxFrames: 10 * 60);
        match.World.Until(() => !Reconnecting(member).activeSelf, maxFrames: 20 * 60);
        Assert.True(Gm(member)!.IsRunning);
        Assert.False(LostBox(member).Showing);
        Assert.True(transport.InRoom);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_person_who_leaves_is_announced_their_rider_tagged_CPU_and_a_new_host_says_so(bool hostLeaves)
    {
        match.Start(minutes: 1, reward: Reward, members: 2, max: 4, riders: true);
        match.World.Step(120);
        var (leaver, name) = hostLeaves ? (match.Host, "host") : (match.Members[0], "member1");
        var stayers = match.All.Where(d => d != leaver).ToArray();
        var leaverActor = NetWorld.Net(leaver).Client.ActorNumber;
        RiderBadge TheirRider(Device d) => d.FindObjectsOfType<RiderBadge>().Single(b => !b.computer && Polo.Net.NetObjectIds.ActorOf(b.View!.ViewID) == leaverActor);
        match.World.Step(70); // the tags have read every nickname
        foreach (var d in stayers)
            Assert.Equal(name, d.FindObjectOfType<RiderTags>()!.TagOf(TheirRider(d))!.Label.text);

        Gm(leaver)!.Leave();
        match.World.Step(90);

        var newHost = stayers.Single(d => NetWorld.Net(d).IsMasterClient);
        foreach (var d in stayers)
        {
            var lines = Notice(d).Line.Split('\n');
            Assert.Contains(name + MatchLink.LeftSuffix, lines);
            Assert.Equal(hostLeaves && d == newHost, lines.Contains(MatchLink.NowHostText));
            var tag = d.FindObjectOfType<RiderTags>()!.TagOf(TheirRider(d))!;
            Assert.Equal(RiderTags.ComputerMark, tag.Label.text);
        }
        Assert.Equal(MatchEnding.Left, Gm(leaver)?.Ending ?? MatchEnding.Left);
    }

    [Fact]
    public void A_joiner_of_a_match_in_play_is_shown_under_its_own_name_everywhere()
    {
        match.Start(minutes: 2, reward: Reward, riders: true, max: 4);
        match.World.Step(120);
        var late = MakeDevice(match.World, "late", seed: 9);
        NetWorld.Net(match.Host).CurrentRoom!.IsOpen = true;
        match.World.Join(late);
        match.World.Until(() => Gm(late) is { player: not null });
        match.World.Step(90);

        Assert.Equal("late", NetWorld.Net(late).NickName);
        Assert.Equal("late", Gm(late)!.playerNameText!.text);
        var lateActor = NetWorld.Net(late).Client.ActorNumber;
        foreach (var d in match.All)
        {
            var badge = d.FindObjectsOfType<RiderBadge>().Single(b => !b.computer && Polo.Net.NetObjectIds.ActorOf(b.View!.ViewID) == lateActor);
            Assert.Equal("late", d.FindObjectOfType<RiderTags>()!.TagOf(badge)!.Label.text);
        }
        // The names of those who were there are unchanged too.
        Assert.Equal("host", Gm(match.Host)!.playerNameText!.text);
        Assert.Equal("member1", Gm(match.Members[0])!.playerNameText!.text);
    }

    [Fact]
    public void Escape_in_a_match_opens_the_pause_box_and_Leave_match_goes_to_the_menu()
    {
        match.Start(minutes: 1, reward: Reward);
        var d = match.Members[0];
        var pause = d.FindObjectOfType<MatchPause>()!;
        Press(d, Key.Escape);
        Assert.Equal(MatchPause.Caption, pause.box!.Caption);
        Press(d, Key.Escape); // Escape again is Resume
        Assert.False(pause.box.Showing);
        Assert.True(Gm(d)!.IsRunning);

        Press(d, Key.Escape);
        pause.box.PressPrimary(); // "Leave match"
        match.World.Until(() => d.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex);
        Assert.False(d.QuitRequested);
    }

    [Fact]
    public void A_rebound_pause_key_opens_the_pause_box_and_Escape_then_does_not()
    {
        match.Start(minutes: 1, reward: Reward);
        var d = match.Members[0];
        d.Require<ControlBindings>("a test").Bind(Polo.Game.Profile.GameAction.Pause, Key.P);
        var pause = d.FindObjectOfType<MatchPause>()!;
        Press(d, Key.Escape);
        Assert.False(pause.box!.Showing);
        Press(d, Key.P);
        Assert.Equal(MatchPause.Caption, pause.box.Caption);
    }

    [Fact]
    public void Escape_in_the_menu_asks_before_quitting_and_in_a_text_field_only_ends_the_edit()
    {
        match.Start(minutes: 1, reward: Reward);
        var d = match.Members[0];
        Gm(d)!.Leave();
        match.World.Until(() => d.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex && d.FindObjectOfType<QuitPrompt>() is not null);
        match.World.Step(3);
        var prompt = d.FindObjectOfType<QuitPrompt>()!;
        var field = d.FindObjectOfType<InputField>()!;
        field.ActivateInputField();
        match.World.Step();
        Assert.True(d.EventSystem.IsEditingText);
        Press(d, Key.Escape);
        Assert.False(d.EventSystem.IsEditingText);
        Assert.False(prompt.box!.Showing);

        Press(d, Key.Escape);
        Assert.Equal(QuitPrompt.Caption, prompt.box.Caption);
        Press(d, Key.Escape); // Escape again is Cancel
        Assert.False(prompt.box.Showing);
        Press(d, Key.Escape);
        prompt.box.secondaryButton!.onClick.Invoke(); // Cancel
        Assert.False(prompt.box.Showing);
        Assert.False(d.QuitRequested);
        Press(d, Key.Escape);
        prompt.box.PressPrimary(); // Quit
        Assert.True(d.QuitRequested);
    }

    private void Press(Device d, Key key)
    {
        d.Input.Source = new ScriptedInput().TapKey(key);
        match.World.Step();
        d.Input.Source = null;
        match.World.Step();
    }
}
