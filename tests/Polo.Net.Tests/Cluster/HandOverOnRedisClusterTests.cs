using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Cluster;

/// <summary>The hand-over tests on a Redis Cluster of three masters, each test under a key prefix of its own.</summary>
public sealed class HandOverOnRedisClusterTests(RedisCluster cluster) : HandOverTests(cluster), IClassFixture<RedisCluster>;
