using System.Net;
using Polo.Engine;
using Polo.Engine.Prefs;

namespace Polo.Desktop.Tests;

/// <summary>A person presses "Watch" on the home screen, watches the rewarded video to its end and closes it.</summary>
public class RewardedVideoWindowTests
{
    // Window pixels of a 1280x720 window: the home screen's Watch button and the ad's close button.
    private const int WatchX = 1070, WatchY = 500;
    private const int CloseX = 1170, CloseY = 50;
    // The Quit button of the box Escape opens.
    private const int QuitX = 513, QuitY = 447;
    private const double VideoSeconds = 2;

    [DesktopFact]
    public void A_rewarded_video_watched_to_its_end_in_the_window_adds_50_coins()
    {
        using var data = new TempFolder();
        using var probe = new ProbePage();
        var profile = Path.Combine(data.Path, "polo", "default");
        Directory.CreateDirectory(profile);
        // Only network A serves, at once, with a short video; the probe page is local, so no internet is needed.
        File.WriteAllText(Path.Combine(profile, "ads.json"), $$"""
            { "probeAddress": "{{probe.Address}}",
              "unitAds": { "loadDelaySeconds": 0, "rewardedSeconds": {{VideoSeconds}} },
              "placementAds": { "fillRate": 0 } }
            """);
        using var session = DesktopSession.Start(data.Path, "--scene", "menu");
        session.WaitFor("Internet is available.");
        session.WaitFor("HandleInterstitialLoaded - interstitial is loaded.");
        Thread.Sleep(500);

        session.Click(WatchX, WatchY);
        Thread.Sleep(TimeSpan.FromSeconds(VideoSeconds + 1.5));
        session.Click(CloseX, CloseY);
        Thread.Sleep(500);
        session.Key("Escape");
        Thread.Sleep(500);
        session.Click(QuitX, QuitY);
        Assert.True(session.WaitForExit(TimeSpan.FromSeconds(20)), session.Output);

        using var store = SqlitePreferenceStore.Open(Path.Combine(profile, ProfilePaths.StoreFileName), new Log("test"));
        Assert.True(store.GetInt("Coins") == 1050, $"coins {store.GetInt("Coins")}\n{session.Output}");
    }

    /// <summary>A page on 127.0.0.1 that always answers 200, as the connectivity probe's target.</summary>
    private sealed class ProbePage : IDisposable
    {
        private readonly HttpListener listener = new();

        public ProbePage()
        {
            // HttpListener needs a port up front: take one the system has just handed out.
            var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            socket.Start();
            var port = ((IPEndPoint)socket.LocalEndpoint).Port;
            socket.Stop();
            Address = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Address);
            listener.Start();
            _ = ServeAsync();
        }

        public string Address { get; }

        private async Task ServeAsync()
        {
            try
            {
                while (listener.IsListening)
                {
                    var context = await listener.GetContextAsync();
                    context.Response.StatusCode = 200;
                    context.Response.Close();
                }
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }

        public void Dispose() => listener.Close();
    }
}
