using System.Diagnostics;
using System.Globalization;

namespace Polo.Bench.Attacks;

/// <summary>
/// A redis-server and two Polo.Server processes behind it: a busy one (a room of the ten it
/// takes) and an idle one, so every room asked for on the busy one is placed on the idle one.
/// </summary>
public sealed class TwoServerCluster : IDisposable
{
    private Process? redis;

    public ServerUnderTest Busy { get; private set; } = null!;
    public ServerUnderTest Idle { get; private set; } = null!;

    public void Start(Crowd crowd)
    {
        int redisPort = RoomsLoad.FreePort();
        redis = ClusterLoad.StartRedis(redisPort);
        var directory = $"127.0.0.1:{redisPort.ToString(CultureInfo.InvariantCulture)}";
        Busy = ServerUnderTest.Start("--directory", directory, "--max-rooms", "10");
        Idle = ServerUnderTest.Start("--directory", directory);
        var residents = Enumerable.Range(0, 2).Select(i => crowd.Add(Busy, Crowd.Spread(15, i), $"resident{i}")).ToList();
        crowd.Until(() => residents.All(r => r.IsConnectedAndReady));
        crowd.With(() =>
        {
            for (int i = 0; i < residents.Count; i++)
                residents[i].CreateRoom(new Polo.Net.Protocol.RoomOptions { Name = $"Resident{i}" });
        });
        crowd.Until(() => residents.All(r => r.InRoom));
        // A few heartbeats, so each server knows how loaded the other is.
        Thread.Sleep(2000);
    }

    public void Dispose()
    {
        Busy?.Dispose();
        Idle?.Dispose();
        if (redis is { HasExited: false })
            redis.Kill();
        redis?.Dispose();
        redis = null;
    }
}
