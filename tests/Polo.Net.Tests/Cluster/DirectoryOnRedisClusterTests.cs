using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Cluster;

/// <summary>
/// The directory's tests on a Redis Cluster of three masters: every key of one cluster of servers
/// shares a slot, and the master that holds it is the one frozen, killed, restarted or wiped.
/// </summary>
public sealed class DirectoryOnRedisClusterTests(RedisCluster cluster) : DirectoryTests, IClassFixture<RedisCluster>
{
    private IRedisNode? holder;

    protected override string Endpoint => cluster.Endpoint;

    protected override IEnumerable<int> NodePorts => cluster.Ports;

    private protected override IRedisNode Holder => holder ??= cluster.Master(DefaultPrefix);
}
