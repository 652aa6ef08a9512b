using Polo.Engine;
using Polo.Engine.Prefs;

namespace Polo.Desktop.Tests;

public class HeadlessRunTests
{
    [Theory]
    [InlineData("--headless --frames 5", 0, "fps: ")]
    [InlineData("--headless --frames 3 --scene bench", 0, "fps: ")]
    [InlineData("--headless --frames 3 --scene gallery --profile second", 0, "fps: ")]
    [InlineData("--frames 5", 2, "No display found")]
    [InlineData("--frames 0", 1, "--frames must be at least 1")]
    public void Runs_without_a_display(string line, int exitCode, string expected)
    {
        using var data = new TempFolder();
        var result = GameProcess.Run(line.Split(' '), data.Path, withDisplay: false);
        Assert.True(exitCode == result.ExitCode, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains(expected, result.Output + result.Error);
    }

    [Fact]
    public void A_first_start_leaves_a_profile_with_the_starting_coins_settings_and_sound()
    {
        using var data = new TempFolder();
        // Long enough for the splash to hand over to the menu.
        var result = GameProcess.Run(["--headless", "--frames", "150", "--profile", "fresh"], data.Path, withDisplay: false);
        Assert.Equal(0, result.ExitCode);
        var folder = Path.Combine(data.Path, "polo", "fresh");
        Assert.True(File.Exists(Path.Combine(folder, ProfilePaths.LogFileName)));
        using var log = new Log("test");
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder, ProfilePaths.StoreFileName), log);
        Assert.Equal(1000, store.GetInt("Coins"));
        Assert.Equal("""{"playerName":"Rider","teamSize":"2","maxWait":"30","allowJoin":true,"startWhen":false,"dontPlayMusic":false}""", store.GetString("GameSettings"));
        Assert.Equal((0.3f, "False"), (store.GetFloat("Volume"), store.GetString("Mute")));
    }

    [Fact]
    public void A_profile_folder_that_cannot_be_made_still_lets_the_game_run()
    {
        using var data = new TempFolder();
        var blocked = Path.Combine(data.Path, "not-a-folder");
        File.WriteAllText(blocked, "");
        var result = GameProcess.Run(["--headless", "--frames", "2"], blocked, withDisplay: false);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains("progress will not be kept", result.Error);
    }

    [Fact]
    public void Version_prints_the_version_the_menu_shows()
    {
        using var data = new TempFolder();
        var result = GameProcess.Run(["--version"], data.Path, withDisplay: false);
        Assert.Equal(0, result.ExitCode);
        // The commit may follow the version, after a '+'.
        Assert.Equal(Polo.Game.Ui.VersionTracker.GameVersion, result.Output.Trim().Split('+')[0]);
        Assert.Equal(Polo.Desktop.Hosting.CrashReport.Version, result.Output.Trim());
    }
}
