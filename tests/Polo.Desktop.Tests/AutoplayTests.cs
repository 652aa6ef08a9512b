using System.Net;
using System.Text.Json;
using Polo.Game;
using Polo.Game.Net;
using Polo.Net.Server;
using Polo.Net.Transport;

namespace Polo.Desktop.Tests;

public class AutoplayTests
{
    [Fact]
    public async Task Two_autoplaying_games_meet_over_udp_one_making_a_tournament_one_joining_it()
    {
        using var server = new TestServer();
        using var data = new TempFolder();
        string[] Args(string profile, params string[] more) => ["--headless", "--autoplay", "--profile", profile, "--server", $"127.0.0.1:{server.Port}", .. more];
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

    [Fact]
    public void Autoplay_in_the_match_scene_plays_a_practice_through_to_its_result()
    {
        using var server = new TestServer();
        using var data = new TempFolder();
        var run = GameProcess.Run(["--headless", "--autoplay", "--scene", "match", "--server", $"127.0.0.1:{server.Port}"], data.Path, withDisplay: false, timeoutSeconds: 120);
        var summary = Summary(run);
        Assert.Equal("practice", summary.GetProperty("road").GetString());
        Assert.False(string.IsNullOrEmpty(summary.GetProperty("winner").GetString()));
    }

    /// <summary>A server of the test's own, so no other run on this machine shares the default port.</summary>
    private sealed class TestServer : IDisposable
    {
        private readonly RoomServer server;
        private readonly CancellationTokenSource stop = new();
        private readonly Task serving;

        public TestServer()
        {
            var transport = new UdpServerTransport(IPAddress.Loopback, 0, 16);
            Port = transport.Port;
            server = new RoomServer(transport, new RoomServerOptions { Protocol = RoomProtocol.Policy });
            serving = Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    server.Poll();
                    Thread.Sleep(1);
                }
            });
        }

        public int Port { get; }

        public void Dispose()
        {
            stop.Cancel();
            serving.Wait();
            server.Dispose();
            stop.Dispose();
        }
    }

    private static JsonElement Summary(GameProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var summary = JsonDocument.Parse(result.Output.TrimEnd().Split('\n')[^1]).RootElement;
        Assert.Equal("done", summary.GetProperty("autoplay").GetString());
        return summary;
    }
}
