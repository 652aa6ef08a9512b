using Polo.Desktop.Hosting;
using Polo.Engine;

namespace Polo.Desktop.Tests;

public class CrashReportTests
{
    [Fact]
    public void A_planted_crash_leaves_a_report_and_the_next_start_tells_of_it_once()
    {
        using var data = new TempFolder();
        var folder = Path.Combine(data.Path, "polo", "crashy");
        var crashed = GameProcess.Run(["--headless", "--frames", "50", "--crash-after", "3", "--profile", "crashy"], data.Path, withDisplay: false);
        Assert.True(crashed.ExitCode == GameHost.ExitCrashed, $"exit {crashed.ExitCode}\n{crashed.Output}\n{crashed.Error}");
        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        Assert.Contains("A report was saved as " + report, crashed.Error);
        var text = File.ReadAllText(report);
        Assert.Contains("Version: " + CrashReport.Version, text);
        Assert.Contains("System: ", text);
        Assert.Contains("InvalidOperationException: Planted by --crash-after 3.", text);
        // The log up to the crash.
        Assert.Contains($"Polo {CrashReport.Version} starting, profile crashy.", text);

        // Long enough for the splash to hand over to the menu, twice.
        string[] menu = ["--headless", "--frames", "150", "--profile", "crashy"];
        Assert.Equal(0, GameProcess.Run(menu, data.Path, withDisplay: false).ExitCode);
        Assert.Equal(0, GameProcess.Run(menu, data.Path, withDisplay: false).ExitCode);
        var told = File.ReadAllLines(Path.Combine(folder, "polo.log")).Count(l => l.Contains("Told the player of the crash report " + report));
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_report_carries_the_last_two_hundred_log_lines()
    {
        LogLine[] log = [.. Enumerable.Range(1, 250).Select(i => new LogLine(i % 2 == 0 ? LogLevel.Error : LogLevel.Info, $"line {i}"))];
        var text = CrashReport.Text(new InvalidOperationException("boom"), log, new DateTime(2027, 1, 3, 16, 5, 9, DateTimeKind.Utc));
        Assert.Contains("Time (UTC): 2027-01-03 16:05:09", text);
        Assert.Contains("System.InvalidOperationException: boom", text);
        Assert.Contains("The log's last 200 lines:", text);
        Assert.DoesNotContain("line 50\n", text.Replace("\r", ""));
        Assert.Contains("\nline 51\nERROR line 52\n", text.Replace("\r", ""));
        Assert.EndsWith("ERROR line 250", text.TrimEnd());
    }

    [Theory]
    [InlineData(new string[0], "", null)]
    [InlineData(new[] { "crash-20270101-100000.txt" }, "", "crash-20270101-100000.txt")]
    [InlineData(new[] { "crash-20270101-100000.txt" }, "crash-20270101-100000.txt", null)]
    // A newer report than the one told of is told; the older one is not told again.
    [InlineData(new[] { "crash-20270101-100000.txt", "crash-20270102-100000.txt" }, "crash-20270101-100000.txt", "crash-20270102-100000.txt")]
    // Two in one second: the second one written is the newer.
    [InlineData(new[] { "crash-20270101-100000.txt", "crash-20270101-100000-2.txt" }, "crash-20270101-100000.txt", "crash-20270101-100000-2.txt")]
    public void The_report_to_tell_of_is_the_newest_not_yet_told(string[] files, string lastTold, string? expected)
    {
        using var data = new TempFolder();
        var written = new DateTime(2027, 1, 1, 10, 0, 0, DateTimeKind.Utc);
        foreach (var f in files)
        {
            var path = Path.Combine(data.Path, f);
            File.WriteAllText(path, "report");
            File.SetLastWriteTimeUtc(path, written);
            written = written.AddSeconds(1);
        }
        File.WriteAllText(Path.Combine(data.Path, "polo.log"), "not a report");
        var found = CrashReport.Unseen(data.Path, lastTold);
        Assert.Equal(expected, found is null ? null : Path.GetFileName(found));
    }
}
