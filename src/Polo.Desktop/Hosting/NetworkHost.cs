using System.Diagnostics;
using Polo.Engine;
using Polo.Game;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Server;

namespace Polo.Desktop.Hosting;

/// <summary>
/// The device's room service: a dedicated server named on the command line, or the room server
/// this process embeds on loopback, or the one another Polo window on this machine already runs.
/// </summary>
internal sealed class NetworkHost : IDisposable
{
    private readonly RoomEndpoint endpoint;
    private readonly LumoNetwork network;

    /// <summary>The device's link, for the game's composition root to register.</summary>
    public LumoNetwork Network => network;

    private NetworkHost(RoomEndpoint endpoint, LumoNetwork network)
    {
        this.endpoint = endpoint;
        this.network = network;
    }

    /// <summary>Links the device to its room service; null (with an error line) when none can be had.</summary>
    public static NetworkHost? Attach(Device device, string? server)
    {
        RoomEndpoint endpoint;
        try
        {
            endpoint = server is not null
                ? RoomEndpoint.Remote(server)
                : RoomEndpoint.ConnectOrHost(RoomEndpoint.DefaultPort, new RoomServerOptions
                {
                    Protocol = RoomProtocol.Policy,
                    Log = line => device.Log.Info("Room server: " + line),
                });
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or System.Net.Sockets.SocketException)
        {
            device.Log.Error($"No room service, so no online play this run: {e.Message}");
            return null;
        }
        // The embedded server is served first in every frame, then this device's own link.
        device.AddPump(endpoint.Poll);
        var client = new RoomClient(endpoint.CreateClientTransport(), new RoomClientOptions { Log = device.Log.Info });
        var network = new LumoNetwork(device, client);
        // Quietly: a broken record is the home screen's to report, once.
        var name = Polo.Game.Profile.GameSettings.Load(device.Prefs, log: null)?.playerName;
        client.Nickname = string.IsNullOrEmpty(name) ? device.Name : name;
        // No connect here: the menu's lobby connects when it starts, and a practice connects itself.
        device.Log.Info(endpoint.IsEmbedded
            ? $"Serving rooms on {endpoint.Host}:{endpoint.Port}."
            : $"Rooms come from {endpoint.Host}:{endpoint.Port}.");
        return new NetworkHost(endpoint, network);
    }

    /// <summary>Messages that may wait for the send budget before the host loop holds back.</summary>
    public const int BackedUpSends = 64;

    /// <summary>A wait for the outbox ends after this, whatever the line does.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A loop far faster than real time (headless, or a window without vsync) must not outrun what
    /// the room server takes from one member: while more than a few messages wait for the budget,
    /// let them out (and serve the embedded server) instead of making more.
    /// </summary>
    public void WaitForOutbox()
    {
        if (network.Client.PendingSends <= BackedUpSends) return;
        var waited = Stopwatch.StartNew();
        while (network.Client.PendingSends > BackedUpSends && waited.Elapsed < LongestWait)
        {
            Thread.Sleep(1);
            endpoint.Poll();
            network.Client.DrainOutbox();
        }
    }

    public void Dispose()
    {
        network.Client.Disconnect();
        network.Dispose();
        endpoint.Dispose();
    }
}
