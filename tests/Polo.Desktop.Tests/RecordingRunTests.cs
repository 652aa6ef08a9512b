using System.Text.Json;

namespace Polo.Desktop.Tests;

public class RecordingRunTests
{
    private static JsonElement LastLine(GameProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return JsonDocument.Parse(result.Output.TrimEnd().Split('\n')[^1]).RootElement;
    }

    [Fact]
    public async Task A_match_recorded_headless_replays_headless_to_the_same_score_and_hits()
    {
        await using var server = new OwnRoomServer();
        using var data = new TempFolder();
        var file = Path.Combine(data.Path, "match.poloreplay");
        var played = LastLine(GameProcess.Run(["--headless", "--autoplay", "--scene", "match", "--server", server.Address, "--record", file], data.Path, withDisplay: false, timeoutSeconds: 150));
        Assert.Equal("done", played.GetProperty("autoplay").GetString());
        var replayed = LastLine(GameProcess.Run(["--headless", "--replay", file], data.Path, withDisplay: false));
        Assert.Equal("done", replayed.GetProperty("replay").GetString());
        foreach (var field in new[] { "team1Goals", "team2Goals", "hits", "team" })
            Assert.Equal(played.GetProperty(field).GetInt32(), replayed.GetProperty(field).GetInt32());
        // The whole match: a minute of practice, less the moments before the rider is in.
        Assert.InRange(replayed.GetProperty("seconds").GetDouble(), 55, 70);
    }

    public enum Bad { Missing, Folder, Empty, Foreign, Cut }

    [Theory]
    [InlineData(Bad.Missing, "there is no such file")]
    [InlineData(Bad.Folder, "it is a folder")]
    [InlineData(Bad.Empty, "it is not a Polo recording")]
    [InlineData(Bad.Foreign, "it is not a Polo recording")]
    [InlineData(Bad.Cut, "it ends early")]
    public void A_recording_that_cannot_be_played_is_said_so_and_the_game_exits_with_its_code(Bad bad, string said)
    {
        using var data = new TempFolder();
        var file = Path.Combine(data.Path, "bad file.poloreplay");
        switch (bad)
        {
            case Bad.Folder: Directory.CreateDirectory(file); break;
            case Bad.Empty: File.WriteAllBytes(file, []); break;
            case Bad.Foreign: File.WriteAllText(file, "{\"not\": \"a recording\"}"); break;
            case Bad.Cut:
                File.WriteAllBytes(file, [.. Polo.Engine.Replay.RecordingFormat.Magic, 1, 0, 0x1f, 0x8b, 8, 0]);
                break;
        }
        var result = GameProcess.Run(["--headless", "--replay", file], data.Path, withDisplay: false);
        Assert.True(result.ExitCode == Hosting.GameHost.ExitBadRecording, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains($"Cannot play {file}: {said}", result.Error);
        Assert.DoesNotContain("Exception", result.Output + result.Error);
    }
}
