/*
 * Plays goals and full time in a networked match and checks what the host's and the members'
 * screens show. Each test starts the world, registers devices to teams, changes the counts or the
 * clock on the host's match object, then steps the world so the change can travel before any
 * screen is read. The counts are kept as team 1's and team 2's, while labels and results are laid
 * out from the local player's side, so one goal has to look different on the two teams' devices.
 */
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Presentation;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Presentation;

public sealed class GoalMomentTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    private static GoalBanner Banner(Device d) => d.FindObjectOfType<GoalBanner>()!;

    [Theory]
    // which team scores, then the banner's team and whose label pulses on the host (team 1) and on the member (team 2)
    [InlineData(1, "Chitral", "PlayerTeam", "RivalTeam")]
    [InlineData(2, "Gilgit", "RivalTeam", "PlayerTeam")]
    public void A_goal_shows_the_banner_with_the_scorers_team_on_every_member_and_pulses_its_score(int scorer, string team, string hostLabel, string memberLabel)
    {
        match.Start();
        Register(match.Host, 1);
        Register(match.Members[0], 2);
        // Nobody has scored after these frames, so a banner seen later must come from the goal.
        match.World.Step(5);
        Assert.All(match.All, d => Assert.False(Banner(d).Showing));

        var host = Gm(match.Host)!;
        // The goal is counted on the host alone; the member's banner and pulse have to follow from
        // the counts it receives.
        if (scorer == 1) host.IncreasePlayerGoal();
        else host.IncreaseRivalGoal();
        match.World.Step(3);

        foreach (var (d, label) in new[] { (match.Host, hostLabel), (match.Members[0], memberLabel) })
        {
            var banner = Banner(d);
            Assert.True(banner.Showing);
            Assert.Equal(GoalBanner.Title, banner.titleText!.text);
            Assert.Equal(team, banner.teamText!.text);
            Assert.Equal(HudPalette.TeamInk(scorer), banner.teamText.color);
            Assert.True(banner.sound!.isPlaying);
            var pulsing = d.FindObjectsOfType<ScorePulse>().Where(p => p.Pulsing).Select(p => p.name);
            // Comparing the whole list with one name also proves that the other team's label keeps
            // still.
            Assert.Equal([label], pulsing);
        }

        // Three seconds turned into whole frames, enough for the banner and the pulse to end.
        match.World.Step((int)(3f / match.Host.FixedFrameTime));
        foreach (var d in match.All)
        {
            Assert.False(Banner(d).Showing);
            // The pulse lands the labels back on their own size.
            Assert.Equal([46, 46], d.FindObjectsOfType<ScorePulse>().Select(p => p.GetComponent<Text>()!.fontSize));
        }
    }

    [Fact]
    public void Counts_that_jump_or_arrive_before_this_member_plays_are_no_goal()
    {
        match.Start();
        var gm = Gm(match.Members[0])!;
        // Not registered yet: whatever the counts do, nothing shows.
        gm.RPC_SendTeamGoals(1, 0);
        match.World.Step(2);
        Register(match.Members[0], 2);
        Register(match.Host, 1);
        // A member arriving in the middle of a match catches up by several goals at once.
        Gm(match.Host)!.PlayerGoals = 3;
        Gm(match.Host)!.RivalGoals = 2;
        match.World.Step(5);
        // Shows that the counts did arrive, so the silence checked next is not just a late
        // message.
        Assert.Equal((3, 2), (gm.player_Goals, gm.rival_Goals));
        Assert.False(Banner(match.Members[0]).Showing);
        Assert.Equal(0, Banner(match.Members[0]).LastScorer);

        // From 3-2 to 3-3 is a step of one, which counts as a goal by team 2.
        Gm(match.Host)!.IncreaseRivalGoal();
        // The counts travel at the network rate: a tick and a frame or two.
        match.World.Step(6);
        Assert.Equal(2, Banner(match.Members[0]).LastScorer);
    }

    [Theory]
    [InlineData(1, "Chitral  3", "1  Gilgit")]
    [InlineData(2, "Gilgit  1", "3  Chitral")]
    public void The_result_shows_both_teams_goals_the_local_team_first(int localTeam, string left, string right)
    {
        match.Start(minutes: 1);
        Register(match.Host, 1);
        Register(match.Members[0], localTeam);
        var gm = Gm(match.Host)!;
        (gm.PlayerGoals, gm.RivalGoals) = (3, 1);
        // Leaves the clock a hundredth of a second, so the next few frames run it out and open the
        // result panel.
        gm.time = 0.01f;
        match.World.Step(5);
        var d = match.Members[0];
        Assert.True(Gm(d)!.gameOverPanel!.activeSelf);
        var score = d.FindObjectOfType<FinalScore>()!;
        // The left text reads name then goals and the right one goals then name: at 3-1 a member
        // of team 2 gets "Gilgit  1" and "3  Chitral".
        Assert.Equal(left, score.leftText!.text);
        Assert.Equal(right, score.rightText!.text);
        Assert.Equal(HudPalette.TeamColour(localTeam), score.leftBar!.color);
    }
}
