using System.Text.Json;
using Polo.Engine;
using Polo.Game.Net;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Scenes;

public sealed class AutoplayDirectorTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Call this only once the director has ended: before that its Summary is null and parsing
    /// throws.
    /// </summary>
    private static JsonElement Summary(AutoplayDirector director) => JsonDocument.Parse(director.Summary!).RootElement;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // started in the match scene, as --scene match does
    public void A_practice_ends_back_in_the_menu_with_the_result_and_every_hit_counted(bool fromMatchScene)
    {
        var d = MakeDevice(world, "auto");
        if (fromMatchScene) d.Scenes.LoadSceneNow(SceneIndices.Match);
        var director = AutoplayDirector.Begin(d, AutoplayDirector.Road.Practice, practiceMinutes: 1);
        // 70 * 60 is 4200 frames, or 70 seconds at 60 frames a second: the one-minute practice
        // plus ten seconds for the menus and scene changes.
        world.Until(() => director.Summary is not null, maxFrames: 70 * 60);

        var s = Summary(director);
        Assert.True(director.Succeeded, director.Summary);
        Assert.Equal("done", s.GetProperty("autoplay").GetString());
        Assert.Equal(GameContent.MenuSceneIndex, d.Scenes.ActiveSceneIndex);
        Assert.True(d.QuitRequested);
        Assert.True(s.GetProperty("chest").GetBoolean());
        Assert.True(s.GetProperty("gameSeconds").GetSingle() >= 60f);
        var (one, two) = (s.GetProperty("team1Goals").GetInt32(), s.GetProperty("team2Goals").GetInt32());
        var winner = s.GetProperty("winner").GetString();
        // The right-hand label's text begins with a space, so a winner named from it does too.
        Assert.Equal(one > two ? "Chitral" : two > one ? "Gilgit" : "Draw", winner!.TrimStart().Split(' ')[0]);
        // The ball's own count, checked against the line each throw leaves in the log.
        var hits = s.GetProperty("hits").GetInt32();
        Assert.True(hits > 0, "nobody hit the ball");
        Assert.Equal(d.Log.Count("Force has been applied on ball."), hits);
    }

    [Theory]
    [InlineData(AutoplayDirector.Road.Practice, "gave up in stage ToMatch")]
    [InlineData(AutoplayDirector.Road.Tournament, "gave up in stage Home")]
    [InlineData(AutoplayDirector.Road.Join, "gave up in stage Home")]
    public void Without_a_room_service_it_gives_up_in_wall_time_and_says_where(AutoplayDirector.Road road, string problem)
    {
        var wall = new ManualClock();
        var d = new Device(new DeviceOptions { Name = "offline", Clock = wall });
        GameContent.Register(d);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        var director = AutoplayDirector.Begin(d, road);
        var limit = AutoplayDirector.HomeSeconds + AutoplayDirector.MenuStageSeconds;
        // A headless machine's frames: the whole limit of game time in a second of wall time.
        var frames = (int)((limit + 1) / d.FixedFrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (i % 60 == 0) wall.Advance(TimeSpan.FromSeconds(1.0 / 120));
            d.Step();
        }
        Assert.Null(director.Summary);

        // Then the wall clock passes the limit.
        wall.Advance(TimeSpan.FromSeconds(limit));
        for (var i = 0; i < 3 && director.Summary is null; i++) d.Step();
        Assert.False(director.Succeeded);
        Assert.Equal("failed", Summary(director).GetProperty("autoplay").GetString());
        Assert.Equal(problem, Summary(director).GetProperty("problem").GetString());
        Assert.True(d.QuitRequested);
        d.Dispose();
    }
}
