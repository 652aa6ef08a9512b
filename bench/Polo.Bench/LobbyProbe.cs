/*
 * Times how room lists spread between the servers of a cluster, with one lobby watcher per port
 * and many clients that create rooms. The calling thread drives them through Poll and PollUntil,
 * the watchers' list events fill seenAt with times from one shared clock, and each measurement
 * waits on a condition over seenAt. Propagation has to run first, because it fills the probes that
 * BusiestServer, Kill and RestartDirectory read. The creating clients are held until Dispose, so
 * that their rooms can still be counted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>
/// A lobby on each server of the cluster load, and visible rooms made on all of them: how long a
/// new room takes to reach the other servers' lobbies, how long a dead server's rooms stay listed,
/// and how long the lists take to be whole again after the directory restarts.
/// </summary>
internal sealed class LobbyProbe : IDisposable
{
    private const int Probes = 200;
    private const double ProbeSpacingMs = 25;

    private readonly int[] ports;
    private readonly RoomClient[] watchers;
    /// <summary>
    /// Indexed by server, then by room name: the time in ms at which that server's lobby listed the
    /// room. A missing key means the room is not listed there now, which is what Kill waits for.
    /// </summary>
    private readonly Dictionary<string, double>[] seenAt;
    private readonly List<(string Name, RoomClient Creator, int Server)> probes = new();
    /// <summary>
    /// Poll and Dispose walk this list, so a client has to be made through Client to be driven and
    /// released.
    /// </summary>
    private readonly List<RoomClient> everyone = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public LobbyProbe(int[] ports)
    {
        this.ports = ports;
        watchers = new RoomClient[ports.Length];
        seenAt = new Dictionary<string, double>[ports.Length];
        for (int k = 0; k < ports.Length; k++)
        {
            // The handlers outlive the loop and a for loop has a single k, so each needs its own
            // copy. With k itself they would all index with its final value, ports.Length, which
            // is out of range.
            int server = k;
            seenAt[k] = new Dictionary<string, double>(StringComparer.Ordinal);
            watchers[k] = Client(ports[k]);
            watchers[k].RoomListUpdated += changes =>
            {
                foreach (var change in changes)
                {
                    if (change.Removed || !change.Room.IsListable)
                        seenAt[server].Remove(change.Name);
                    else
                        seenAt[server].TryAdd(change.Name, clock.Elapsed.TotalMilliseconds);
                }
            };
            watchers[k].Connect($"watcher{k}");
        }
        PollUntil(() => watchers.All(w => w.IsConnectedAndReady), 10_000);
        foreach (var w in watchers)
            w.JoinLobby();
        PollUntil(() => watchers.All(w => w.InLobby), 10_000);
    }

    private RoomClient Client(int port)
    {
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port, 10_000, manualUpdates: true), new RoomClientOptions { ConnectTimeoutMs = 30_000 });
        everyone.Add(client);
        return client;
    }

    /// <summary>
    /// Returns false once maxMs has passed without the condition. The condition is tested before
    /// the time, so one that already holds returns true without a poll. A wait can overrun by one
    /// round of polling and sleep.
    /// </summary>
    private bool PollUntil(Func<bool> condition, int maxMs)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > maxMs)
                return false;
            Poll();
            Thread.Sleep(1);
        }
        return true;
    }

    private void Poll()
    {
        foreach (var c in everyone)
            c.Poll();
    }

    /// <summary>Probes rooms made one after another from every server; each is timed until the last other server lists it.</summary>
    public void Propagation()
    {
        // Probe i starts on server i % ports.Length: with three servers, probe 4 goes to server 1.
        // Connecting is waited for up front to keep it out of the delays.
        var creators = Enumerable.Range(0, Probes).Select(i => Client(ports[i % ports.Length])).ToList();
        for (int i = 0; i < creators.Count; i++)
            creators[i].Connect($"probe{i}");
        PollUntil(() => creators.All(c => c.IsConnectedAndReady), 30_000);
        var started = new double[Probes];
        for (int i = 0; i < Probes; i++)
        {
            started[i] = clock.Elapsed.TotalMilliseconds;
            creators[i].CreateRoom(new RoomOptions { Name = $"probe{i}", MaxMembers = 4 });
            // Creates start at least 25 ms apart, so 200 rooms take 5 s or more. Polling goes on
            // in the gaps, so arrivals are timed while other rooms are still being made.
            double next = started[i] + ProbeSpacingMs;
            while (clock.Elapsed.TotalMilliseconds < next)
            {
                Poll();
                Thread.Sleep(1);
            }
        }
        PollUntil(() => creators.All(c => c.InRoom), 10_000);
        for (int i = 0; i < Probes; i++)
        {
            // A creator that was moved counts for the server whose port ends its MovedTo address,
            // otherwise for the one it first connected to.
            int server = creators[i].MovedTo is { } moved ? Array.FindIndex(ports, p => moved.EndsWith($":{p}", StringComparison.Ordinal)) : i % ports.Length;
            probes.Add(($"probe{i}", creators[i], server));
        }
        bool all = PollUntil(() => probes.All(p => Others(p.Server).All(k => seenAt[k].ContainsKey(p.Name))), 10_000);
        var delays = new List<double>();
        for (int i = 0; i < Probes; i++)
        {
            var (name, _, server) = probes[i];
            var times = Others(server).Select(k => seenAt[k].TryGetValue(name, out var t) ? t : double.NaN).ToList();
            // Only a room listed in all the other lobbies counts, and the slowest one sets its
            // delay: seen after 12 ms and 30 ms, it gives 30. At least two servers are needed,
            // since Max throws on an empty list.
            if (times.All(t => !double.IsNaN(t)))
                delays.Add(times.Max() - started[i]);
        }
        delays.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cluster: a room made on one server is in the lobbies of the others after (from the create call, over {delays.Count} of {Probes} rooms{(all ? "" : ", some never arrived")}): p50 {At(delays, 0.5):F1} ms, p99 {At(delays, 0.99):F1} ms, max {At(delays, 1):F1} ms; rooms per server {string.Join(" / ", Enumerable.Range(0, ports.Length).Select(k => probes.Count(p => p.Server == k)))}"));
    }

    /// <summary>
    /// The sort is stable, so on a tie the lowest index wins.
    /// </summary>
    public int BusiestServer() =>
        Enumerable.Range(0, ports.Length).OrderByDescending(k => probes.Count(p => p.Server == k)).First();

    private IEnumerable<int> Others(int server) => Enumerable.Range(0, ports.Length).Where(k => k != server);

    /// <summary>
    /// Nearest-rank percentile of an ascending list: for 200 delays, q 0.5 gives index 99 and q 1
    /// gives index 199.
    /// </summary>
    private static double At(List<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>SIGKILL: the server says nothing; its rooms must leave the lists when its heartbeat expires.</summary>
    public void Kill(Process server, int victim)
    {
        var rooms = probes.Where(p => p.Server == victim).Select(p => p.Name).ToList();
        Process.Start("kill", ["-KILL", server.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        double killed = clock.Elapsed.TotalMilliseconds;
        bool gone = PollUntil(() => Others(victim).All(k => rooms.All(n => !seenAt[k].ContainsKey(n))), 15_000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cluster: server {victim} killed with SIGKILL: its {rooms.Count} listed rooms left the other lobbies {(gone ? $"{clock.Elapsed.TotalMilliseconds - killed:F0} ms" : "not within 15 s")} after"));
        watchers[victim] = watchers[Others(victim).First()];
    }

    /// <summary>The directory killed and started again, empty, on the same port.</summary>
    public IDisposable RestartDirectory(Process redis, int port, int victim)
    {
        var expected = probes.Where(p => p.Server != victim).Select(p => p.Name).ToList();
        var survivors = Others(victim).ToList();
        redis.Kill();
        redis.WaitForExit();
        double down = clock.Elapsed.TotalMilliseconds;
        // A condition that never holds makes this a plain 3 s of polling, so the clients keep
        // running while the directory is down.
        PollUntil(() => false, 3000);
        var again = ClusterLoad.StartRedis(port);
        double back = clock.Elapsed.TotalMilliseconds;
        int least = int.MaxValue;
        bool whole = PollUntil(() =>
        {
            int shown = survivors.Min(k => expected.Count(n => seenAt[k].ContainsKey(n)));
            least = Math.Min(least, shown);
            // A full list in the first second is not accepted, as it may simply not have lost its
            // rooms yet. The printed figure takes that second off again: whole 1400 ms after the
            // restart prints 400.
            return shown == expected.Count && clock.Elapsed.TotalMilliseconds - back > 1000
                && survivors.All(k => expected.All(n => seenAt[k].ContainsKey(n)));
        }, 15_000);
        double wholeAt = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cluster: directory killed and started again empty {back - down:F0} ms later: lists {(whole ? $"whole {wholeAt - back - 1000:F0} ms or less after it was back" : "not whole within 15 s")} (fewest of the {expected.Count} rooms seen in one lobby meanwhile: {least}); probe rooms still held: {probes.Count(p => p.Server != victim && p.Creator.InRoom)} of {expected.Count}"));
        // The caller owns the new process and ends it by disposing this.
        return new ProcessReaper(again);
    }

    private sealed class ProcessReaper(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    public void Dispose()
    {
        foreach (var c in everyone)
            c.Dispose();
    }
}
