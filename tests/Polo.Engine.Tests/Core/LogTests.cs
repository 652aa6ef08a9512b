/*
 * Checks the log's file output: how repeated lines are folded into a count, and how a file that
 * reaches its bound is moved aside. Each test has its own temporary folder, and a ManualClock
 * moves time without waiting. Disposing the log writes counts still pending, so the tests read the
 * file back after that.
 */
namespace Polo.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("polo-log-").FullName;
    private readonly ManualClock clock = new();

    private string FilePath => Path.Combine(folder, "polo.log");

    /// <summary>
    /// The bound is set before OpenFile because it is also applied to a file that already exists at
    /// opening.
    /// </summary>
    private Log OpenLog(long maxBytes = Log.DefaultMaxFileBytes)
    {
        var log = new Log("t", clock) { MaxFileBytes = maxBytes };
        log.OpenFile(FilePath);
        return log;
    }

    // The written text without the time stamp in front.
    private string[] Written(string path) => [.. File.ReadAllLines(path).Select(l => l[24..])];

    [Theory]
    // Each step: a line, then how far the clock moves after it (ms).
    [InlineData("a:0 a:0 a:0 a:1100", "a|a (repeated 3 more times within a second)")]
    [InlineData("a:600 a:600 a:600", "a|a (repeated 1 more time within a second)|a (repeated 1 more time within a second)")]
    [InlineData("a:1500 a:1500 a:1500", "a|a|a")]
    [InlineData("a:0 b:0 a:0 b:0 c:1100", "a|b|c|a (repeated 1 more time within a second)|b (repeated 1 more time within a second)")]
    [InlineData("a:0 a:0", "a|a (repeated 1 more time within a second)")] // still open at the end: written on dispose
    public void Repeats_within_a_second_are_written_once_with_a_count_and_the_capture_keeps_all(string steps, string expected)
    {
        var written = 0;
        using (var log = OpenLog())
        {
            // In "a:600 a:600 a:600" the first line is written at 0 ms, the second is counted and
            // reported by the Tick at 1200 ms, and the third is counted again and reported on
            // dispose.
            foreach (var step in steps.Split(' '))
            {
                var (text, ms) = (step.Split(':')[0], int.Parse(step.Split(':')[1]));
                log.Info(text);
                written++;
                clock.Advance(TimeSpan.FromMilliseconds(ms));
                log.Tick();
            }
            // Folding affects the file alone; Lines holds one entry for each Info call.
            Assert.Equal(written, log.Lines.Count);
        }
        Assert.Equal(expected.Split('|'), Written(FilePath));
    }

    [Fact]
    public void The_file_is_moved_aside_at_its_bound_and_no_line_is_lost()
    {
        using (var log = OpenLog(maxBytes: 300))
        {
            for (var i = 0; i < 20; i++)
            {
                log.Info($"line {i:D2} of the run");
                clock.Advance(TimeSpan.FromSeconds(2));
            }
        }
        var old = Written(FilePath + Log.OldFileSuffix);
        var current = Written(FilePath);
        // The extra 60 bytes leave room for one more line, which takes about 43: 24 of time stamp,
        // 18 of text and the line break.
        Assert.True(new FileInfo(FilePath).Length < 300 + 60);
        Assert.Equal($"line 19 of the run", current[^1]);
        // One older file is kept; what is in the two runs on without a gap.
        var numbers = old.Concat(current).Select(l => int.Parse(l[5..7])).ToArray();
        // The numbers need not start at 0, because files moved aside earlier are replaced; from
        // the first one kept they must run on to 19.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void An_oversized_file_from_an_earlier_run_is_moved_aside_at_open()
    {
        // Already over the bound of 300, so the move has to happen before "fresh" is written.
        File.WriteAllText(FilePath, new string('x', 500) + "\n");
        using (var log = OpenLog(maxBytes: 300)) log.Info("fresh");
        Assert.Equal(["fresh"], Written(FilePath));
        Assert.True(File.Exists(FilePath + Log.OldFileSuffix));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
