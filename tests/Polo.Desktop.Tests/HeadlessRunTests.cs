using System.Diagnostics;
using Polo.Engine;
using Polo.Engine.Prefs;
using Xunit.Abstractions;

namespace Polo.Desktop.Tests;

public class HeadlessRunTests(ITestOutputHelper output)
{
    private const int TraceFrames = 20000;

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

    public enum NotAFile { Pipe, DeviceLink, Folder }

    [Theory]
    [InlineData("prefs.db", NotAFile.Pipe, "it is a pipe")]
    [InlineData("prefs.db", NotAFile.DeviceLink, "it is a device")]
    [InlineData("ads.json", NotAFile.Pipe, "it is a pipe")]
    [InlineData("ads.json", NotAFile.DeviceLink, "it is a device")]
    [InlineData("ads.json", NotAFile.Folder, "it is a folder")]
    public void A_profile_file_that_is_not_a_file_is_said_once_and_the_game_starts_on_defaults(string name, NotAFile kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        var folder = Path.Combine(data.Path, "polo", "odd");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        switch (kind)
        {
            case NotAFile.Pipe: Process.Start("mkfifo", [path]).WaitForExit(); break;
            case NotAFile.DeviceLink: File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: Directory.CreateDirectory(path); break;
        }

        var result = GameProcess.Run(["--headless", "--frames", "5", "--profile", "odd"], data.Path, withDisplay: false, timeoutSeconds: 30);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Single(result.Error.Split('\n'), l => l.Contains(said));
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

    [Fact]
    public async Task A_trace_has_a_line_for_every_frame_and_the_ball_once_the_match_has_one()
    {
        GameProcess.Result result;
        using var data = new TempFolder();
        var trace = Path.Combine(data.Path, "trace.csv");
        await using (var server = new OwnRoomServer())
            result = GameProcess.Run(["--headless", "--scene", "match", "--frames", $"{TraceFrames}", "--trace", trace, "--server", server.Address], data.Path, withDisplay: false);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var lines = File.ReadAllLines(trace);
        Assert.Equal("wall_ms,frame,ball_x,ball_y,ball_z,hits,team1Goals,team2Goals", lines[0]);
        Assert.Equal(TraceFrames + 1, lines.Length);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.Equal(8, r.Length));
        Assert.Equal($"{TraceFrames}", rows[^1][1]);
        // The practice ball comes once the room has answered, which takes wall time while these
        // frames run unpaced (7-95 frames on a quiet machine; on a busy one none came within 600,
        // nor once within 3000, about half a second); from then on every line has it.
        var first = rows.FindIndex(r => r[2] != "");
        output.WriteLine($"the ball came in frame {first + 1}");
        Assert.True(first >= 0, $"the practice ball never came\n{result.Output}\n{result.Error}");
        Assert.All(rows.Skip(first), r => Assert.All(r, f => Assert.NotEqual("", f)));
        var walls = lines.Skip(1).Select(l => double.Parse(l.Split(',')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(walls.Zip(walls.Skip(1)).All(w => w.Second >= w.First), "the wall clock went back");
        Assert.InRange(walls[0], 1.7e12, 1e13); // Unix milliseconds
    }
}
