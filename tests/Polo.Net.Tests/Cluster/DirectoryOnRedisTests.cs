using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Cluster;

/// <summary>The directory's tests on one redis-server.</summary>
public sealed class DirectoryOnRedisTests : DirectoryTests
{
    private readonly RedisServer? redis = RedisServer.Binary is null ? null : new RedisServer();

    protected override string Endpoint => redis!.Endpoint;

    protected override IEnumerable<int> NodePorts => [redis!.Port];

    private protected override IRedisNode Holder => redis!;

    public override void Dispose()
    {
        base.Dispose();
        redis?.Dispose();
    }
}
