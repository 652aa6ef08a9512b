using System.Diagnostics;
using Polo.Net.Cluster;
using Polo.Net.Protocol;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Cluster;

/// <summary>
/// Several servers' directory links on one real directory: lists, names, placement, tickets and
/// deaths, and what the servers do when the directory hangs, dies, restarts or forgets every key.
/// Run on a single redis-server and on a Redis Cluster of three masters.
/// </summary>
public abstract class DirectoryTests : IDisposable
{
    private readonly List<(RoomDirectory Directory, int Load)> nodes = new();
    private readonly List<string> log = new();
    private readonly List<ListedRoom> changes = new();

    /// <summary>The directory the servers share, as a connection string.</summary>
    protected abstract string Endpoint { get; }

    /// <summary>Every node of the directory, for a proxy in front of each.</summary>
    protected abstract IEnumerable<int> NodePorts { get; }

    /// <summary>The redis-server that holds the keys of servers added with the default prefix.</summary>
    private protected abstract IRedisNode Holder { get; }

    /// <summary>The key prefix of servers added with the default one.</summary>
    protected string DefaultPrefix => run + "t:";

    // Every test's keys apart, for a directory that outlives one test.
    private readonly string run = Guid.NewGuid().ToString("N")[..6];

    // Ten beats to a lifetime: a test machine under load may be late with a few in a row.
    private protected int Add(int load = 0, int ticketMs = 2000, string prefix = "t:", int heartbeatMs = 100, int lifetimeMs = 1000, int commandTimeoutMs = 2000, string protocol = "3.test", DirectoryProxy? through = null, INetClock? clock = null)
    {
        var directory = new RoomDirectory(new DirectoryOptions
        {
            Endpoint = Endpoint,
            Tunnel = through?.Tunnel,
            PublicAddress = $"127.0.0.1:{40000 + nodes.Count}",
            KeyPrefix = run + prefix,
            HeartbeatMs = heartbeatMs,
            LifetimeMs = lifetimeMs,
            TicketLifetimeMs = ticketMs,
            RetryFirstDelayMs = 50,
            RetryMaxDelayMs = 200,
            CommandTimeoutMs = commandTimeoutMs,
            Protocol = protocol,
            Clock = clock ?? new SystemNetClock(),
            Log = line => { lock (log) log.Add(line); },
        });
        nodes.Add((directory, load));
        return nodes.Count - 1;
    }

    protected RoomDirectory this[int i] => nodes[i].Directory;

    // A bound on waiting, not a timing assertion.
    protected void PumpUntil(Func<bool> condition, int maxMs = 5000, params int[] stopped)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, "the directory did not get there in time");
            for (int i = 0; i < nodes.Count; i++)
            {
                if (!stopped.Contains(i))
                    nodes[i].Directory.Pump(nodes[i].Load, changes);
            }
            Thread.Sleep(5);
        }
    }

    protected T Await<T>(int node, Action<Action<T>> start) where T : class
    {
        T? answer = null;
        start(a => answer = a);
        PumpUntil(() => answer is not null);
        return answer!;
    }

    protected static RoomListing Listing(string name, bool visible = true, int members = 1) => new(name, true, visible, members, 4);

    protected bool Lists(int node, string name) => this[node].RemoteRooms.Any(r => r.Name == name);

    [RedisFact]
    public void Visible_rooms_of_one_server_are_listed_by_the_others_until_they_close()
    {
        int a = Add(), b = Add();
        PumpUntil(() => this[a].IsReachable && this[b].IsReachable);
        this[a].RoomChanged(Listing("Cup"));
        this[a].RoomChanged(Listing("Secret", visible: false));
        PumpUntil(() => Lists(b, "Cup"));
        this[a].RoomChanged(Listing("Cup", members: 3));
        PumpUntil(() => this[b].RemoteRooms.Single(r => r.Name == "Cup").MemberCount == 3);
        Assert.DoesNotContain(this[b].RemoteRooms, r => r.Name == "Secret");
        Assert.Empty(this[a].RemoteRooms);

        this[a].RoomChanged(Listing("Cup", visible: false));
        PumpUntil(() => !Lists(b, "Cup"));
        this[a].RoomChanged(Listing("Cup"));
        PumpUntil(() => Lists(b, "Cup"));
        this[a].RoomClosed("Cup");
        PumpUntil(() => !Lists(b, "Cup"));
    }

    protected void PumpFor(int ms, params int[] stopped)
    {
        var watch = Stopwatch.StartNew();
        PumpUntil(() => watch.ElapsedMilliseconds >= ms, ms + 1000, stopped);
    }

    protected Placement Place(int node, string name, bool visible = true) =>
        Await<Placement>(node, done => this[node].Place(new RoomOptions { Name = name, IsVisible = visible }, done));

    protected TicketIntent? Redeem(int node, byte[] ticket)
    {
        TicketIntent? intent = null;
        bool answered = false;
        this[node].Redeem(ticket, i => (intent, answered) = (i, true));
        PumpUntil(() => answered);
        return intent;
    }

    [RedisFact]
    public void A_name_is_held_cluster_wide_hidden_rooms_included_until_its_room_closes()
    {
        int a = Add(), b = Add();
        PumpUntil(() => this[a].IsReachable && this[b].IsReachable);
        Assert.Equal(PlacementKind.Here, Place(a, "Polo", visible: false).Kind);
        this[a].RoomChanged(Listing("Polo", visible: false));
        // Held past several lifetimes by the heartbeat.
        PumpFor(2500);
        var taken = Place(b, "Polo");
        Assert.Equal((PlacementKind.Refused, "a room named Polo already exists"), (taken.Kind, taken.Reason));

        this[a].RoomClosed("Polo");
        WaitUntilFree(b, "Polo");
    }

    // Free again means placeable; a refusal claims nothing, so asking again is harmless.
    protected void WaitUntilFree(int node, string name, int maxMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (Place(node, name).Kind != PlacementKind.Here)
        {
            Assert.True(watch.ElapsedMilliseconds < maxMs, $"{name} was still held {watch.ElapsedMilliseconds} ms after its room closed");
            PumpFor(20);
        }
    }

    [RedisFact]
    public void A_closed_rooms_name_is_free_at_once_even_with_a_heartbeat_out()
    {
        // A beat due at every pump, and a long lifetime, so a beat that claimed the name again after
        // its release would hold it far past the wait.
        int a = Add(heartbeatMs: 1, lifetimeMs: 30_000), b = Add(lifetimeMs: 30_000);
        PumpUntil(() => this[a].IsReachable && this[b].IsReachable);
        for (int round = 0; round < 10; round++)
        {
            string name = $"Again{round}";
            Assert.Equal(PlacementKind.Here, Place(a, name).Kind);
            this[a].RoomChanged(Listing(name));
            PumpFor(30);
            // The last beat is back by now: this pump starts the next, and the room closes under it.
            this[a].Pump(0, changes);
            this[a].RoomClosed(name);
            WaitUntilFree(b, name);
        }
    }

    [RedisFact]
    public void Two_servers_claiming_one_name_at_once_give_it_to_one()
    {
        int a = Add(), b = Add();
        PumpUntil(() => this[a].IsReachable && this[b].IsReachable);
        for (int round = 0; round < 20; round++)
        {
            Placement? x = null, y = null;
            this[a].Place(new RoomOptions { Name = $"Race{round}" }, p => x = p);
            this[b].Place(new RoomOptions { Name = $"Race{round}" }, p => y = p);
            PumpUntil(() => x is not null && y is not null);
            Assert.Equal(1, new[] { x!, y! }.Count(p => p.Kind == PlacementKind.Here));
        }
    }

    [RedisFact]
    public void A_new_room_goes_to_the_least_loaded_server_with_a_single_use_ticket()
    {
        int busy = Add(load: 600), idle = Add(load: 100), other = Add(load: 130);
        PumpUntil(() => nodes.All(n => n.Directory.IsReachable));
        PumpFor(300);
        var placed = Await<Placement>(busy, done => this[busy].Place(new RoomOptions { Name = "Shandur", MaxMembers = 6, IsOpen = false }, done));
        Assert.Equal((PlacementKind.Elsewhere, this[idle].PublicAddress), (placed.Kind, placed.Address));

        // Only the server it names takes it, and only once.
        Assert.Null(Redeem(other, placed.Ticket!));
        var intent = Redeem(idle, placed.Ticket!);
        Assert.Equal(("Shandur", (byte)6, false), (intent!.RoomName, intent.Create!.MaxMembers, intent.Create.IsOpen));
        Assert.Null(Redeem(idle, placed.Ticket!));
        // The name is held for the room the ticket will make.
        Assert.Equal(PlacementKind.Refused, Place(other, "Shandur").Kind);
        // Servers about even keep their own rooms.
        Assert.Equal(PlacementKind.Here, Place(other, "Gilgit").Kind);
    }

    [RedisFact]
    public void Joining_a_room_of_another_server_gives_its_address_and_a_ticket_that_expires()
    {
        // Tickets that expire soon come from a server of their own, so the one redeemed in time has room to be.
        int a = Add(), b = Add(), hasty = Add(ticketMs: 300);
        PumpUntil(() => nodes.All(n => n.Directory.IsReachable));
        Assert.Equal(PlacementKind.Here, Place(b, "Hidden", visible: false).Kind);
        this[b].RoomChanged(Listing("Hidden", visible: false));

        var found = Await<Placement>(a, done => this[a].Locate("Hidden", done));
        Assert.Equal((PlacementKind.Elsewhere, this[b].PublicAddress), (found.Kind, found.Address));
        Assert.Equal(new TicketIntent(this[b].ServerId, "Hidden", null), Redeem(b, found.Ticket!));

        var late = Await<Placement>(hasty, done => this[hasty].Locate("Hidden", done));
        PumpFor(500);
        Assert.Null(Redeem(b, late.Ticket!));

        var none = Await<Placement>(a, done => this[a].Locate("Nowhere", done));
        Assert.Equal((PlacementKind.Refused, "there is no room named Nowhere"), (none.Kind, none.Reason));
    }

    [RedisFact]
    public void A_server_that_stops_beating_leaves_the_lists_and_frees_its_names()
    {
        int a = Add(), dead = Add();
        PumpUntil(() => this[a].IsReachable && this[dead].IsReachable);
        Assert.Equal(PlacementKind.Here, Place(dead, "Ghost").Kind);
        this[dead].RoomChanged(Listing("Ghost"));
        PumpUntil(() => Lists(a, "Ghost"));

        var watch = Stopwatch.StartNew();
        PumpUntil(() => !Lists(a, "Ghost"), stopped: dead);
        // The lifetime is a second and the others look every 100 ms.
        Assert.InRange(watch.ElapsedMilliseconds, 500, 4000);
        Assert.Equal(PlacementKind.Here, Place(a, "Ghost").Kind);
    }

    [RedisFact]
    public void A_server_beats_on_its_own_clock_a_stopped_one_leaves_the_lists_and_comes_back_when_it_moves_on()
    {
        var clock = new ManualNetClock();
        int a = Add(), stopped = Add(clock: clock);
        PumpUntil(() => this[a].IsReachable && this[stopped].IsReachable);
        this[stopped].RoomChanged(Listing("Frozen"));
        PumpUntil(() => Lists(a, "Frozen"));

        // Pumped all along, but its clock stands: it beats no more and its record runs out.
        PumpUntil(() => !Lists(a, "Frozen"));
        clock.Advance(100);
        PumpUntil(() => Lists(a, "Frozen"));
    }

    [RedisFact]
    public void A_server_of_another_protocol_is_neither_listed_nor_sent_players_and_the_log_says_so()
    {
        // The newer server is the least loaded, so placement would pick it if it could.
        int a = Add(load: 500), newer = Add(load: 0, protocol: "4.other");
        PumpUntil(() => this[a].IsReachable && this[newer].IsReachable);
        Assert.Equal(PlacementKind.Here, Place(newer, "Upgraded").Kind);
        this[newer].RoomChanged(Listing("Upgraded"));
        PumpFor(600);
        Assert.False(Lists(a, "Upgraded"));
        Assert.Empty(this[newer].RemoteRooms);
        Assert.Equal(PlacementKind.Here, Place(a, "Mine").Kind);
        var join = Await<Placement>(a, done => this[a].Locate("Upgraded", done));
        Assert.Equal((PlacementKind.Refused, "room Upgraded is on a server of another version of the game"), (join.Kind, join.Reason));
        Assert.Equal(1, Lines($"server {this[newer].ServerId} at {this[newer].PublicAddress} speaks protocol 4.other, this one 3.test: "));
    }

    protected int Lines(string start)
    {
        lock (log)
            return log.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    [RedisFact]
    public void Clusters_with_other_prefixes_share_a_directory_without_seeing_each_other()
    {
        int a = Add(prefix: "one:"), b = Add(prefix: "two:");
        PumpUntil(() => this[a].IsReachable && this[b].IsReachable);
        Assert.Equal(PlacementKind.Here, Place(a, "Cup").Kind);
        this[a].RoomChanged(Listing("Cup"));
        Assert.Equal(PlacementKind.Here, Place(b, "Cup").Kind);
        PumpFor(300);
        Assert.Empty(this[b].RemoteRooms);
    }

    [RedisTheory]
    [InlineData("right-secret", false)]
    [InlineData("wrong-secret", true)]
    public void The_password_never_reaches_a_log_and_a_refused_login_is_told_once_with_the_directorys_reason(string given, bool refused)
    {
        using var guarded = new RedisServer(password: "right-secret");
        var lines = new List<string>();
        using var directory = new RoomDirectory(new DirectoryOptions
        {
            Endpoint = $"{guarded.Endpoint},password={given}",
            PublicAddress = "127.0.0.1:40100",
            RetryFirstDelayMs = 50,
            RetryMaxDelayMs = 100,
            Log = line => { lock (lines) lines.Add(line); },
        });
        // A loaded machine may take a few of the library's tries to hear the refusal: wait for the
        // verdict, then long enough that a second telling would show.
        bool Told()
        {
            lock (lines) return lines.Any(l => l.Contains("refused this server's login"));
        }
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 10_000 && !(refused ? Told() : directory.IsReachable))
        {
            directory.Pump(0, changes);
            Thread.Sleep(5);
        }
        var settled = watch.ElapsedMilliseconds;
        while (watch.ElapsedMilliseconds < settled + 1500)
        {
            directory.Pump(0, changes);
            Thread.Sleep(5);
        }

        Assert.Equal(guarded.Endpoint, directory.Where);
        Assert.Equal(!refused, directory.IsReachable);
        lock (lines)
        {
            Assert.All(lines, l => Assert.DoesNotContain("secret", l));
            Assert.True((refused ? 1 : 0) == lines.Count(l => l.Contains($"directory {guarded.Endpoint} refused this server's login (") && l.Contains("Authentication")), string.Join("\n", lines));
        }
    }

    [RedisFact]
    public void After_the_directory_restarts_every_server_registers_its_rooms_again()
    {
        int a = Add(), b = Add();
        PumpUntil(() => this[a].IsReachable && this[b].IsReachable);
        foreach (var name in new[] { "Chitral", "Gilgit" })
        {
            Assert.Equal(PlacementKind.Here, Place(b, name, visible: name == "Chitral").Kind);
            this[b].RoomChanged(Listing(name, visible: name == "Chitral"));
        }
        PumpUntil(() => Lists(a, "Chitral"));

        Holder.Restart();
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
    public void A_server_that_dies_during_a_short_outage_leaves_the_lists_as_soon_as_the_directory_is_back()
    {
        // The survivor's record outlives the outage; the dead one's expires during it, on its own.
        using var deadLine = new DirectoryProxy(NodePorts);
        int a = Add(lifetimeMs: 8000, commandTimeoutMs: 300), dead = Add(lifetimeMs: 1000, through: deadLine);
        PumpUntil(() => this[a].IsReachable && this[dead].IsReachable);
        Assert.Equal(PlacementKind.Here, Place(dead, "Ghost").Kind);
        this[dead].RoomChanged(Listing("Ghost"));
        PumpUntil(() => Lists(a, "Ghost"));

        Die(deadLine);
        Holder.Freeze();
        PumpFor(1500, dead);
        Holder.Thaw();
        var watch = Stopwatch.StartNew();
        PumpUntil(() => !Lists(a, "Ghost"), stopped: dead);
        // Not a further lifetime (8 s) after the directory is back.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 3000);
    }

    /// <summary>
    /// A server dies here: not pumped any more, and nothing more of it reaches the directory. Not
    /// pumping alone leaves a heartbeat of its own in flight, which lands after whatever comes next.
    /// </summary>
    private static void Die(DirectoryProxy line)
    {
        line.Pause();
        // Bytes the proxy was writing as it paused are through by now.
        Thread.Sleep(50);
    }

    [RedisTheory]
    [InlineData("between heartbeats")]
    // Server a has renewed its own record and is about to read the others': what it reads says
    // nothing of them then, though its own record was there a moment ago.
    [InlineData("in the middle of a heartbeat")]
    public void When_every_key_expires_at_once_live_rooms_stay_listed_and_a_dead_servers_room_is_gone(string when)
    {
        using var proxy = new DirectoryProxy(NodePorts);
        using var deadLine = new DirectoryProxy(NodePorts);
        int a = Add(lifetimeMs: 3000, through: proxy), live = Add(lifetimeMs: 3000), dead = Add(lifetimeMs: 3000, through: deadLine);
        PumpUntil(() => Nodes.All(n => n.Directory.IsReachable));
        foreach (var (node, name) in new[] { (live, "Alive"), (dead, "Ghost") })
        {
            Assert.Equal(PlacementKind.Here, Place(node, name).Kind);
            this[node].RoomChanged(Listing(name));
        }
        PumpUntil(() => Lists(a, "Alive") && Lists(a, "Ghost"));

        Die(deadLine);
        if (when == "in the middle of a heartbeat")
        {
            proxy.HoldAt("SMEMBERS");
            PumpUntil(() => proxy.IsHolding, stopped: dead);
        }
        Holder.ForgetEverything();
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
    public void An_outage_is_told_once_when_it_starts_and_once_when_it_ends_with_its_length(string how)
    {
        int a = Add(commandTimeoutMs: 300);
        PumpUntil(() => this[a].IsReachable);
        if (how == "frozen")
            Holder.Freeze();
        else
            Holder.Kill();
        PumpUntil(() => !this[a].IsReachable && Lines("directory lost: ") == 1, maxMs: 3000);
        // Every beat of the outage fails, and says nothing more.
        PumpFor(800);
        if (how == "frozen")
            Holder.Thaw();
        else
            Holder.Revive();
        PumpUntil(() => this[a].IsReachable && Lines("directory back after ") == 1);
        PumpFor(300);
        Assert.Equal((1, 1, 1, 1), (Lines("directory lost: "), Lines("directory back after "), this[a].Losses, this[a].Returns));
        Assert.Contains(Log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^directory back after \d+\.\d s;"));
        // Usable again: a name can be claimed.
        Assert.Equal(PlacementKind.Here, Place(a, "After").Kind);
    }

    protected List<string> Log => log;

    protected IReadOnlyList<(RoomDirectory Directory, int Load)> Nodes => nodes;

    public virtual void Dispose()
    {
        foreach (var (directory, _) in nodes)
            directory.Dispose();
    }
}
