using System.Diagnostics;
using Polo.Net.Cluster;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Cluster;

/// <summary>The directory's tests on one redis-server, and what the servers do when it hangs, dies, restarts or forgets every key.</summary>
public sealed class DirectoryOnRedisTests : DirectoryTests
{
    private readonly RedisServer? redis = RedisServer.Binary is null ? null : new RedisServer();

    protected override string Endpoint => redis!.Endpoint;

    [RedisFact]
    public void AfterTheDirectoryRestartsEveryServerRegistersItsRoomsAgain()
    {
        int a = Add(), b = Add();
        PumpUntil(() => this[a].IsReachable && this[b].IsReachable);
        foreach (var name in new[] { "Chitral", "Gilgit" })
        {
            Assert.Equal(PlacementKind.Here, Place(b, name, visible: name == "Chitral").Kind);
            this[b].RoomChanged(Listing(name, visible: name == "Chitral"));
        }
        PumpUntil(() => Lists(a, "Chitral"));

        redis!.Restart();
        // A change made while the directory was away is not lost either.
        bool dropped = false;
        bool Watch(bool done)
        {
            dropped |= !Lists(a, "Chitral");
            return done;
        }
        PumpUntil(() => Watch(!this[b].IsReachable || Log.Any(l => l.Contains("lost"))), maxMs: 3000);
        this[b].RoomChanged(Listing("Chitral", members: 2));
        PumpUntil(() => Watch(this[a].RemoteRooms.Any(r => r is { Name: "Chitral", MemberCount: 2 })));
        // The others' rooms stay listed while everybody registers again.
        PumpFor(600);
        Assert.False(Watch(dropped));
        Assert.Equal(PlacementKind.Refused, Place(a, "Gilgit").Kind);
        Assert.Contains(Log, l => l.Contains("back after"));
    }

    [RedisFact]
    public void AServerThatDiesDuringAShortOutageLeavesTheListsAsSoonAsTheDirectoryIsBack()
    {
        // The survivor's record outlives the outage; the dead one's expires during it, on its own.
        int a = Add(lifetimeMs: 8000, commandTimeoutMs: 300), dead = Add(lifetimeMs: 1000);
        PumpUntil(() => this[a].IsReachable && this[dead].IsReachable);
        Assert.Equal(PlacementKind.Here, Place(dead, "Ghost").Kind);
        this[dead].RoomChanged(Listing("Ghost"));
        PumpUntil(() => Lists(a, "Ghost"));

        redis!.Freeze();
        PumpFor(1500, dead);
        redis.Thaw();
        var watch = Stopwatch.StartNew();
        PumpUntil(() => !Lists(a, "Ghost"), stopped: dead);
        // Not a further lifetime (8 s) after the directory is back.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 3000);
    }

    [RedisTheory]
    [InlineData("between heartbeats")]
    // Server a has renewed its own record and is about to read the others': what it reads says
    // nothing of them then, though its own record was there a moment ago.
    [InlineData("in the middle of a heartbeat")]
    public void WhenEveryKeyExpiresAtOnceLiveRoomsStayListedAndADeadServersRoomIsGone(string when)
    {
        using var proxy = new TcpPauseProxy(redis!.Port);
        int a = Add(lifetimeMs: 3000, endpoint: proxy.Endpoint), live = Add(lifetimeMs: 3000), dead = Add(lifetimeMs: 3000);
        PumpUntil(() => Nodes.All(n => n.Directory.IsReachable));
        foreach (var (node, name) in new[] { (live, "Alive"), (dead, "Ghost") })
        {
            Assert.Equal(PlacementKind.Here, Place(node, name).Kind);
            this[node].RoomChanged(Listing(name));
        }
        PumpUntil(() => Lists(a, "Alive") && Lists(a, "Ghost"));

        if (when == "in the middle of a heartbeat")
        {
            proxy.HoldAt("SMEMBERS");
            PumpUntil(() => proxy.IsHolding);
        }
        redis.ForgetEverything();
        proxy.Release();
        var watch = Stopwatch.StartNew();
        bool dropped = false;
        PumpUntil(() =>
        {
            dropped |= !Lists(a, "Alive");
            return watch.ElapsedMilliseconds > 1000;
        }, stopped: dead);
        Assert.False(dropped);
        // Still listed through the grace, but nobody holds its name: joining it says so.
        Assert.True(Lists(a, "Ghost"));
        var join = Await<Placement>(a, done => this[a].Locate("Ghost", done));
        Assert.Equal((PlacementKind.Refused, "room Ghost is gone: its server has stopped"), (join.Kind, join.Reason));
        PumpUntil(() =>
        {
            dropped |= !Lists(a, "Alive");
            return !Lists(a, "Ghost");
        }, stopped: dead);
        Assert.False(dropped);
    }

    [RedisTheory]
    [InlineData("frozen")]
    [InlineData("killed")]
    public void AnOutageIsToldOnceWhenItStartsAndOnceWhenItEndsWithItsLength(string how)
    {
        int a = Add(commandTimeoutMs: 300);
        PumpUntil(() => this[a].IsReachable);
        if (how == "frozen")
            redis!.Freeze();
        else
            redis!.Kill();
        PumpUntil(() => !this[a].IsReachable && Lines("directory lost: ") == 1, maxMs: 3000);
        // Every beat of the outage fails, and says nothing more.
        PumpFor(800);
        if (how == "frozen")
            redis.Thaw();
        else
            redis.Revive();
        PumpUntil(() => this[a].IsReachable && Lines("directory back after ") == 1);
        PumpFor(300);
        Assert.Equal((1, 1, 1, 1), (Lines("directory lost: "), Lines("directory back after "), this[a].Losses, this[a].Returns));
        Assert.Contains(Log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^directory back after \d+\.\d s;"));
        // Usable again: a name can be claimed.
        Assert.Equal(PlacementKind.Here, Place(a, "After").Kind);
    }

    public override void Dispose()
    {
        base.Dispose();
        redis?.Dispose();
    }
}
