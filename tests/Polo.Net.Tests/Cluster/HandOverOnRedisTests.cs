namespace Polo.Net.Tests.Cluster;

/// <summary>The hand-over tests on a redis-server of each test's own.</summary>
public sealed class HandOverOnRedisTests() : HandOverTests(null);
