using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Polo.Desktop.Tests;

/// <summary>A real room server process dies in the middle of a match between two real games.</summary>
public class ServerLostTests
{
    private const string InMatch = "Autoplay: the computer steers the local rider.";

    [Fact]
    public async Task A_server_killed_mid_match_ends_it_abandoned_on_both_games_and_pays_nothing()
    {
        using var data = new TempFolder();
        // A short held seat keeps the test short; a player's server holds it for 20 s.
        using var server = Start("Polo.Server.dll", ["--port", "0", "--bind", "127.0.0.1", "--grace-ms", "2000"], data.Path);
        var port = await server.WaitFor(new Regex(@"listening on 127\.0\.0\.1:(\d+)"), TimeSpan.FromSeconds(30));
        string[] Args(string profile, params string[] more) => ["--headless", "--autoplay", "--profile", profile, "--server", $"127.0.0.1:{port.Groups[1].Value}", .. more];
        using var maker = Start("Polo.Desktop.dll", Args("maker"), data.Path);
        using var joiner = Start("Polo.Desktop.dll", Args("joiner", "--join"), data.Path);
        await Task.WhenAll(maker.WaitFor(new Regex(Regex.Escape(InMatch)), TimeSpan.FromSeconds(120)),
            joiner.WaitFor(new Regex(Regex.Escape(InMatch)), TimeSpan.FromSeconds(120)));

        server.Process.Kill();
        var killed = Stopwatch.StartNew();
        foreach (var (game, coins) in new[] { (maker, 1000 - 100), (joiner, 1000) })
        {
            Assert.True(game.Process.WaitForExit(60_000), $"a game did not end within 60 s of the kill:\n{game.Output}");
            Assert.True(game.Process.ExitCode == 0, $"exit {game.Process.ExitCode}\n{game.Output}");
            var summary = JsonDocument.Parse(game.Output.TrimEnd().Split('\n')[^1]).RootElement;
            Assert.Equal("abandoned", summary.GetProperty("ended").GetString());
            Assert.False(string.IsNullOrEmpty(summary.GetProperty("endReason").GetString()));
            Assert.Equal("", summary.GetProperty("winner").GetString());
            // The fee stays paid; nothing else moves, and no chest for an unfinished match.
            Assert.Equal(coins, summary.GetProperty("coins").GetInt32());
            Assert.False(summary.GetProperty("chest").GetBoolean());
        }
        Assert.True(killed.Elapsed < TimeSpan.FromSeconds(60));
    }

    private static Running Start(string assembly, string[] args, string dataHome)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment.Remove("DISPLAY");
        return new Running(Process.Start(start)!);
    }

    /// <summary>A child process whose output is read as it comes.</summary>
    private sealed class Running : IDisposable
    {
        private readonly System.Text.StringBuilder output = new();

        public Running(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get
            {
                // The last lines may still be on their way once the process has ended.
                if (Process.HasExited) Process.WaitForExit();
                lock (output) return output.ToString();
            }
        }

        private void Add(string? line)
        {
            if (line is null) return;
            lock (output) output.Append(line).Append('\n');
        }

        public async Task<Match> WaitFor(Regex pattern, TimeSpan patience)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < patience)
            {
                string text;
                lock (output) text = output.ToString();
                if (pattern.Match(text) is { Success: true } m) return m;
                if (Process.HasExited) break;
                await Task.Delay(100);
            }
            throw new TimeoutException($"never saw /{pattern}/:\n{Output}");
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
