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
    public async Task Autoplay_plays_a_whole_match_headless_and_reports_it_in_one_json_line()
    {
        // A server of the test's own, so no other run on this machine shares the default port.
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 16);
        var port = transport.Port;
        using var server = new RoomServer(transport, new RoomServerOptions { Protocol = RoomProtocol.Policy });
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                server.Poll();
                Thread.Sleep(1);
            }
        });
        using var data = new TempFolder();
        var result = GameProcess.Run(["--headless", "--autoplay", "--profile", "auto", "--server", $"127.0.0.1:{port}"], data.Path, withDisplay: false, timeoutSeconds: 90);
        stop.Cancel();
        await serving;

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var summary = JsonDocument.Parse(result.Output.TrimEnd().Split('\n')[^1]).RootElement;
        Assert.Equal("done", summary.GetProperty("autoplay").GetString());
        Assert.True(summary.GetProperty("chest").GetBoolean());
        Assert.True(summary.GetProperty("gameSeconds").GetSingle() >= 60f);
        Assert.False(string.IsNullOrEmpty(summary.GetProperty("winner").GetString()));
    }
}
