using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Cluster;

/// <summary>The directory's tests on a Redis Cluster of three masters: every key of one cluster of servers shares a slot.</summary>
public sealed class DirectoryOnRedisClusterTests(RedisCluster cluster) : DirectoryTests, IClassFixture<RedisCluster>
{
    protected override string Endpoint => cluster.Endpoint;
}
