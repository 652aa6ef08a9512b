using System.Net;
using Polo.Game;
using Polo.Net.Server;
using Polo.Net.Transport;

namespace Polo.Desktop.Tests;

/// <summary>
/// A room server of the test's own on a free loopback port, served on a thread of its own until
/// disposed, so no other run on this machine shares the default port with the game under test.
/// </summary>
internal sealed class OwnRoomServer : IAsyncDisposable
{
    private readonly RoomServer server;
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;

    public OwnRoomServer()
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

    /// <summary>The game's --server value for it.</summary>
    public string Address => $"127.0.0.1:{Port}";

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        await serving;
        server.Dispose();
        stop.Dispose();
    }
}
