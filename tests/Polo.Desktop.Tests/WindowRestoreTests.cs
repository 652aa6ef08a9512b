using Polo.Engine;
using Polo.Engine.Prefs;

namespace Polo.Desktop.Tests;

/// <summary>The window comes back as the profile last had it, and leaves the profile as it ended up.</summary>
public class WindowRestoreTests
{
    [WindowTheory]
    // command line, stored fullscreen, then the picture's size and the size and place the profile keeps
    [InlineData("", false, 1024, 600, 1024, 600, 40, 30)]
    [InlineData("--size 800x500", false, 800, 500, 800, 500, 40, 30)]   // the command line wins, and is what is kept
    [InlineData("", true, 1280, 720, 1024, 600, 40, 30)]                // fullscreen keeps the size it comes back to
    public void The_last_size_place_and_fullscreen_come_back(string line, bool fullscreen, int shotWidth, int shotHeight, int keptWidth, int keptHeight, int keptX, int keptY)
    {
        var xvfb = GameProcess.Find("xvfb-run")!;
        using var data = new TempFolder();
        var store = Path.Combine(data.Path, "polo", "default", ProfilePaths.StoreFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        using (var log = new Log("test"))
        using (var prefs = SqlitePreferenceStore.Open(store, log))
        {
            prefs.SetInt("Display.Width", 1024);
            prefs.SetInt("Display.Height", 600);
            prefs.SetInt("Display.X", 40);
            prefs.SetInt("Display.Y", 30);
            prefs.SetInt("Display.Fullscreen", fullscreen ? 1 : 0);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var shot = Path.Combine(data.Path, "shot.png");
        string[] args = [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--scene", "menu", "--frames", "20", "--screenshot", shot];
        var result = GameProcess.Run(args, data.Path, withDisplay: true, wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var png = PngImage.Read(shot);
        Assert.Equal((shotWidth, shotHeight), (png.Width, png.Height));

        using var again = new Log("test");
        using var kept = SqlitePreferenceStore.Open(store, again);
        Assert.Equal((keptWidth, keptHeight, keptX, keptY, fullscreen ? 1 : 0),
            (kept.GetInt("Display.Width"), kept.GetInt("Display.Height"), kept.GetInt("Display.X"), kept.GetInt("Display.Y"), kept.GetInt("Display.Fullscreen")));
    }
}
