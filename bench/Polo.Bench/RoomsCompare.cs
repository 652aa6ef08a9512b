using System.Globalization;

namespace Polo.Bench;

/// <summary>
/// Polo.Server against the bare LiteNetLib relay under the same rooms load, with one call per host
/// frame and with two: the relay is the floor the server is held to. The two take turns, several
/// short runs each ("runs=N", 3 by default), every run warmed up the same way, and the figures
/// compared are the medians, so a bad moment of this shared machine spoils one run, not the ratio.
/// </summary>
public static class RoomsCompare
{
    public static int Run(string[] args)
    {
        var basic = RoomsLoad.Parse(["rooms", .. args.Skip(1)]);
        int runs = args.FirstOrDefault(a => a.StartsWith("runs=", StringComparison.Ordinal)) is { } given
            && int.TryParse(given[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3;
        var results = new List<(RoomsLoad.Result Result, string Load)>();
        // "calls=N": only that many calls per host frame; both otherwise.
        int[] callCounts = args.Any(a => a.StartsWith("calls=", StringComparison.Ordinal)) ? [basic.Calls] : [1, 2];
        foreach (int calls in callCounts)
        {
            for (int run = 0; run < runs; run++)
            {
                foreach (bool relay in new[] { false, true })
                {
                    var result = RoomsLoad.Measure(basic with { Relay = relay, Calls = calls });
                    if (result is null)
                        return 1;
                    results.Add((result, Load()));
                    Console.WriteLine();
                }
            }
        }
        Console.WriteLine($"compare: {basic.Rooms} rooms of four, {runs} runs of {basic.Seconds} s each side, taking turns, each warmed up alike");
        Console.WriteLine("| calls/frame | server | load (1 min) | deliveries/s (ideal) | p50 ms | p99 ms | p99.9 ms | to the member's socket p99 / p99.9 ms | driver's share p99 ms | server CPU % | RSS MB | B allocated/call (by the loop) | missing / doubled |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (r, load) in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Settings.Calls} | {Name(r)} | {load} | {r.DeliveriesPerSecond:F0} ({r.Ideal:F0}) | {r.P50:F2} | {r.P99:F2} | {r.P999:F2} | {r.ToSocketP99:F2} / {r.ToSocketP999:F2} | {r.DriverP99:F2} | {r.ServerCpu:F0} | {r.RssMb:F0} | {r.AllocatedPerCall:F1} ({r.LoopAllocatedPerCall:F1}) | {r.Missing} / {r.Doubled} |"));
        }
        foreach (int calls in callCounts)
        {
            var server = results.Select(x => x.Result).Where(r => r.Settings.Calls == calls && !r.Settings.Relay).ToList();
            var relay = results.Select(x => x.Result).Where(r => r.Settings.Calls == calls && r.Settings.Relay).ToList();
            double Ratio(Func<RoomsLoad.Result, double> figure) => Median(server.Select(figure)) / Median(relay.Select(figure));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"compare: {calls} call(s) per frame, medians of {runs}: Polo.Server p99 {Median(server.Select(r => r.P99)):F2} ms against {Median(relay.Select(r => r.P99)):F2} ms ({Ratio(r => r.P99):F2}x), p99.9 {Median(server.Select(r => r.P999)):F2} ms against {Median(relay.Select(r => r.P999)):F2} ms ({Ratio(r => r.P999):F2}x), RSS {Median(server.Select(r => r.RssMb)):F0} MB against {Median(relay.Select(r => r.RssMb)):F0} MB ({Ratio(r => r.RssMb):F2}x)"));
        }
        return 0;
    }

    private static string Name(RoomsLoad.Result r) => r.Settings.Relay ? "bare relay" : "Polo.Server";

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
