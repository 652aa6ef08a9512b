using System.Numerics;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Matchmaking;
using Polo.Game.Profile;
using Polo.Game.Riders;

namespace Polo.Game.Tests.Riders;

/// <summary>Where a team-play striker sends the ball, and which style a side plays, on fixed positions.</summary>
public sealed class TeamTacticsTests
{
    private static readonly TeamPlaySettings S = new();

    // Team 1 attacks +z; its striker is at the ball (0, -10), 50 m from the rival goal.
    // Mates: A (12, 6) out on the wing and B (-8, 8) nearer the goal and the middle; a rival may
    // stand at R. "A"/"B" is the pass expected, "shot" a shot at the mouth.
    [Theory]
    [InlineData(0f, -10f, 99f, 99f, "B")]          // both open: B is better placed
    [InlineData(0f, -10f, -9f, 10f, "A")]          // a rival on B: A
    [InlineData(0f, -10f, -4f, -1f, "A")]          // a rival across the line to B only
    [InlineData(0f, -10f, 3f, -12f, "B")]          // a rival by the striker closes neither line
    [InlineData(0f, 15f, 99f, 99f, "shot")]        // in range: a shot, not a pass
    [InlineData(0f, 30f, 99f, 99f, "shot")]
    public void A_pass_goes_to_the_better_placed_team_mate(float ballX, float ballZ, float rivalX, float rivalZ, string expected)
    {
        var ball = new Vector2(ballX, ballZ);
        var a = new Vector2(12f, 6f);
        var b = new Vector2(-8f, 8f);
        var behind = new Vector2(4f, -20f); // behind the ball: never a pass
        var mates = new List<(Vector2, Vector2)> { (behind, Vector2.Zero), (a, Vector2.Zero), (b, Vector2.Zero) };
        var aim = TeamTactics.ChooseAim(S, 1, ball, mates, [new Vector2(rivalX, rivalZ)]);
        switch (expected)
        {
            case "shot":
                Assert.True(aim.Shot);
                Assert.True(TeamTactics.OnTarget(S, ball, aim.Point - ball, TeamTactics.RivalGoal(S, 1)));
                break;
            default:
                Assert.True(aim.Pass);
                Assert.Equal(expected == "A" ? a : b, aim.Point);
                break;
        }
    }

    [Fact]
    public void With_every_mate_marked_or_behind_the_striker_drives_at_the_goal()
    {
        var mates = new List<(Vector2, Vector2)> { (new Vector2(12f, 6f), Vector2.Zero), (new Vector2(0f, -25f), Vector2.Zero) };
        var aim = TeamTactics.ChooseAim(S, 1, new Vector2(0f, -10f), mates, [new Vector2(13f, 8f)]);
        Assert.False(aim.Pass);
        Assert.Equal(TeamTactics.RivalGoal(S, 1), aim.Point);
    }

    [Theory]
    [InlineData("TeamPlay", ComputerStyle.TeamPlay)]
    [InlineData("Classic", ComputerStyle.Classic)]
    [InlineData("", ComputerStyle.Classic)]          // a profile from before the switch
    [InlineData("1", ComputerStyle.Classic)]         // numbers are not names
    [InlineData("7", ComputerStyle.Classic)]
    [InlineData("team", ComputerStyle.Classic)]
    public void The_stored_choice_reads_back_and_anything_else_is_classic(string stored, ComputerStyle style)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.ComputerPlay, stored);
        Assert.Equal(style, PracticeLauncher.StoredStyle(prefs));
    }

    [Fact]
    public void Only_the_room_the_choice_was_made_for_plays_anything_but_classic()
    {
        var play = new ComputerPlay();
        Assert.Equal(ComputerStyle.Classic, play.In("Practice-1", 1));
        play.Choose("Practice-1", ComputerStyle.TeamPlay, ComputerStyle.Classic);
        Assert.Equal(ComputerStyle.TeamPlay, play.In("Practice-1", 1));
        Assert.Equal(ComputerStyle.Classic, play.In("Practice-1", 2));
        Assert.Equal(ComputerStyle.Classic, play.In("Gold", 1));
        Assert.Equal(ComputerStyle.Classic, play.In(null, 1));
    }
}
