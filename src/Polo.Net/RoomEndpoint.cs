using System.Net;
using Polo.Net.Client;
using Polo.Net.Server;
using Polo.Net.Transport;

namespace Polo.Net;

/// <summary>
/// Where a desktop's room client connects: its own embedded server on loopback, or another Polo
/// already serving that port, or a dedicated server named on the command line.
/// </summary>
public sealed class RoomEndpoint : IDisposable
{
    public const int DefaultPort = 5055;

    private RoomEndpoint(string host, int port, RoomServer? server)
    {
        Host = host;
        Port = port;
        EmbeddedServer = server;
    }

    public string Host { get; }
    public int Port { get; }

    /// <summary>Set when this process serves the rooms itself; <see cref="Poll"/> drives it.</summary>
    public RoomServer? EmbeddedServer { get; }

    public bool IsEmbedded => EmbeddedServer is not null;

    public IClientTransport CreateClientTransport() => new UdpClientTransport(Host, Port);

    /// <summary>Call once per frame: serves the embedded server's connections, if any.</summary>
    public void Poll() => EmbeddedServer?.Poll();

    /// <summary>
    /// Serves rooms on 127.0.0.1:<paramref name="port"/>, or, when that port is taken, uses the Polo
    /// that answers there. Fails when the port is held by something that does not speak our protocol.
    /// The Polo already there has <c>probeTimeoutMs</c> to answer: its server runs in another window's
    /// frames, which stall while that window loads a scene or the machine is busy, and a second too
    /// short turned it into "not a Polo room server"; only a port held by something else waits this long.
    /// </summary>
    public static RoomEndpoint ConnectOrHost(int port = DefaultPort, RoomServerOptions? options = null, int probeTimeoutMs = 3000)
    {
        options ??= new RoomServerOptions();
        UdpServerTransport? transport = null;
        try
        {
            transport = new UdpServerTransport(IPAddress.Loopback, port, options.Limits.MaxConnections);
        }
        catch (InvalidOperationException)
        {
            // Taken: most likely another Polo window on this machine.
        }
        if (transport is not null)
        {
            options.Log($"room server listening on 127.0.0.1:{transport.Port}");
            return new RoomEndpoint("127.0.0.1", transport.Port, new RoomServer(transport, options));
        }
        if (!Probe("127.0.0.1", port, probeTimeoutMs))
            throw new InvalidOperationException($"port {port} is in use by something that is not a Polo room server");
        options.Log($"using the Polo room server already on 127.0.0.1:{port}");
        return new RoomEndpoint("127.0.0.1", port, null);
    }

    /// <summary>A dedicated server given as HOST:PORT.</summary>
    public static RoomEndpoint Remote(string hostAndPort)
    {
        if (!ServerAddress.TryParse(hostAndPort, out var address))
            throw new FormatException($"expected HOST:PORT, got '{hostAndPort}'");
        return new RoomEndpoint(address.Host, address.Port, null);
    }

    /// <summary>True when a Polo room server of our protocol answers a hello in time.</summary>
    public static bool Probe(string host, int port, int timeoutMs)
    {
        using var client = new RoomClient(new UdpClientTransport(host, port, timeoutMs), new RoomClientOptions { ConnectTimeoutMs = timeoutMs });
        client.Connect("probe");
        var clock = new SystemNetClock();
        while (client.State == ClientState.Connecting && clock.NowMs < timeoutMs)
        {
            client.Poll();
#pragma warning disable RS0030 // start-up asks once, before any frame loop runs, and must have the answer
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
        bool answered = client.IsConnected;
        client.Disconnect();
        client.Poll();
        return answered;
    }

    public void Dispose() => EmbeddedServer?.Dispose();
}
