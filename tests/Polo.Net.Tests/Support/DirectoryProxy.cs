using System.Net;
using StackExchange.Redis.Configuration;

namespace Polo.Net.Tests.Support;

/// <summary>
/// A <see cref="TcpPauseProxy"/> in front of every node of a directory, and the tunnel that sends
/// one room server's sockets through them: on a Redis Cluster the client finds the nodes by itself,
/// so a proxy given as the endpoint would be gone round.
/// </summary>
internal sealed class DirectoryProxy : IDisposable
{
    private readonly Dictionary<int, TcpPauseProxy> proxies = new();

    public DirectoryProxy(IEnumerable<int> nodePorts)
    {
        foreach (int port in nodePorts)
            proxies[port] = new TcpPauseProxy(port);
        Tunnel = new Through(proxies.ToDictionary(p => p.Key, p => p.Value.Port));
    }

    public Tunnel Tunnel { get; }

    public void Pause() => Each(p => p.Pause());

    public void Resume() => Each(p => p.Resume());

    /// <inheritdoc cref="TcpPauseProxy.HoldAt"/>
    public void HoldAt(string word) => Each(p => p.HoldAt(word));

    public bool IsHolding => proxies.Values.Any(p => p.IsHolding);

    public void Release() => Each(p => p.Release());

    public void Dispose() => Each(p => p.Dispose());

    private void Each(Action<TcpPauseProxy> act)
    {
        foreach (var p in proxies.Values)
            act(p);
    }

    private sealed class Through(Dictionary<int, int> ports) : Tunnel
    {
        public override ValueTask<EndPoint?> GetSocketConnectEndpointAsync(EndPoint endpoint, CancellationToken cancellationToken) =>
            new(endpoint switch
            {
                IPEndPoint ip when ports.TryGetValue(ip.Port, out int to) => new IPEndPoint(ip.Address, to),
                DnsEndPoint dns when ports.TryGetValue(dns.Port, out int to) => new DnsEndPoint(dns.Host, to),
                _ => endpoint,
            });
    }
}
