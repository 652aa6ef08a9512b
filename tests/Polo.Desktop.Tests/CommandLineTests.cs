using Polo.Desktop.Hosting;

namespace Polo.Desktop.Tests;

public class CommandLineTests
{
    public static TheoryData<string, LaunchSettings> Valid => new()
    {
        { "", new LaunchSettings() },
        { "--profile alice --scene gallery", new LaunchSettings { Profile = "alice", Scene = "gallery" } },
        { "--headless --frames 5", new LaunchSettings { Headless = true, Frames = 5 } },
        { "--frames 30 --screenshot /tmp/a b/shot.PNG", new LaunchSettings { Frames = 30, Screenshot = "/tmp/a b/shot.PNG" } },
        { "--server 127.0.0.1:5055 --autoplay", new LaunchSettings { Server = "127.0.0.1:5055", Autoplay = true } },
        { "--autoplay --join --headless", new LaunchSettings { Autoplay = true, Join = true, Headless = true } },
        { "--server [::1]:65535 --no-vsync --scene bench", new LaunchSettings { Server = "[::1]:65535", NoVsync = true, Scene = "bench" } },
        { "--size 1024x600", new LaunchSettings { Size = (1024, 600) } },
        { "--headless --autoplay --record match.poloreplay", new LaunchSettings { Headless = true, Autoplay = true, Record = "match.poloreplay" } },
        { "--replay match.poloreplay --headless", new LaunchSettings { Replay = "match.poloreplay", Headless = true } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Options_become_settings(string line, LaunchSettings expected)
    {
        var (settings, errors) = CommandLine.Parse(Split(line));
        Assert.Empty(errors);
        Assert.Equal(expected, settings);
    }

    [Theory]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames -3", "--frames must be at least 1")]
    [InlineData("--frames many", "many")]
    [InlineData("--scene lobby", "lobby")]
    [InlineData("--profile ../etc", "--profile '../etc' must be")]
    [InlineData("--profile", "--profile")]
    [InlineData("--server localhost", "--server 'localhost' must be HOST:PORT")]
    [InlineData("--server host:0", "must be HOST:PORT")]
    [InlineData("--server host:99999", "must be HOST:PORT")]
    [InlineData("--server :80", "must be HOST:PORT")]
    [InlineData("--screenshot shot.jpg", "must name a .png file")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("--join", "--join only works with --autoplay")]
    [InlineData("--size 1024", "--size '1024' must be WIDTHxHEIGHT")]
    [InlineData("--size 100x600", "--size '100x600' must be")]
    [InlineData("--size -1024x600", "must be WIDTHxHEIGHT")]
    [InlineData("--replay a.poloreplay --autoplay", "--replay plays a recording on its own")]
    [InlineData("--replay a.poloreplay --record b.poloreplay", "--replay plays a recording on its own")]
    [InlineData("--replay a.poloreplay --scene match", "--replay plays a recording on its own")]
    [InlineData("--record", "--record")]
    public void Bad_values_are_refused_with_a_reason(string line, string expected)
    {
        var (settings, errors) = CommandLine.Parse(Split(line));
        Assert.Null(settings);
        // One matching error is enough, so a line may give further errors beside it.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    // Splits at spaces except inside the screenshot path of the table above.
    private static string[] Split(string line)
    {
        // Splitting an empty string gives one empty string, which would reach the parser as an
        // argument instead of as no arguments.
        if (line.Length == 0) return [];
        const string spaced = "/tmp/a b/";
        // The path prefix is swapped for a control character while the line is split, then put
        // back. "--frames 30 --screenshot /tmp/a b/shot.PNG" thus gives four arguments, the last
        // with its space intact.
        return line.Replace(spaced, "\u0001").Split(' ').Select(p => p.Replace("\u0001", spaced)).ToArray();
    }
}
