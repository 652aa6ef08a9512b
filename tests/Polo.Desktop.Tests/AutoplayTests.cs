using System.Text.Json;

namespace Polo.Desktop.Tests;

public class AutoplayTests
{
    [Fact]
    public async Task Two_autoplaying_games_meet_over_udp_one_making_a_tournament_one_joining_it()
    {
        await using var server = new OwnRoomServer();
        using var data = new TempFolder();
        string[] Args(string profile, params string[] more) => ["--headless", "--autoplay", "--profile", profile, "--server", server.Address, .. more];
        var making = Task.Run(() => GameProcess.Run(Args("maker"), data.Path, withDisplay: false, timeoutSeconds: 150));
        var joining = Task.Run(() => GameProcess.Run(Args("joiner", "--join"), data.Path, withDisplay: false, timeoutSeconds: 150));
        var (made, joined) = (await making, await joining);

        var maker = Summary(made);
        var joiner = Summary(joined);
        Assert.Equal("tournament", maker.GetProperty("road").GetString());
        Assert.Equal("join", joiner.GetProperty("road").GetString());
        Assert.Equal(maker.GetProperty("room").GetString(), joiner.GetProperty("room").GetString());
        foreach (var field in new[] { "winner", "team1Goals", "team2Goals" })
            Assert.Equal(maker.GetProperty(field).ToString(), joiner.GetProperty(field).ToString());
        Assert.False(string.IsNullOrEmpty(maker.GetProperty("winner").GetString()));
        Assert.True(maker.GetProperty("chest").GetBoolean() && joiner.GetProperty("chest").GetBoolean());
        // The cheapest tournament a new profile affords; its fee paid, its reward only for a win.
        Assert.Equal(("Bronze", 100), (maker.GetProperty("trophy").GetString(), maker.GetProperty("fee").GetInt32()));
        Assert.Equal(1000 - 100 + (maker.GetProperty("won").GetBoolean() ? 300 : 0), maker.GetProperty("coins").GetInt32());
        Assert.Equal(1000 + (joiner.GetProperty("won").GetBoolean() ? 300 : 0), joiner.GetProperty("coins").GetInt32());
    }

    private static JsonElement Summary(GameProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        // Other output may come before the summary. TrimEnd drops the final newline, which would
        // otherwise make the last piece empty.
        var summary = JsonDocument.Parse(result.Output.TrimEnd().Split('\n')[^1]).RootElement;
        Assert.Equal("done", summary.GetProperty("autoplay").GetString());
        return summary;
    }
}
