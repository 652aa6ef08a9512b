using System.Globalization;

namespace Polo.Bench;

/// <summary>
/// Polo.Server against the bare LiteNetLib relay under the same rooms load, one after the other in
/// one run, with one call per host frame and with two: the relay is the floor the server is held to.
/// </summary>
public static class RoomsCompare
{
    public static int Run(string[] args)
    {
        var basic = RoomsLoad.Parse(["rooms", .. args.Skip(1)]);
        var results = new List<RoomsLoad.Result>();
        foreach (int calls in new[] { 1, 2 })
        {
            foreach (bool relay in new[] { false, true })
            {
                var result = RoomsLoad.Measure(basic with { Relay = relay, Calls = calls });
                if (result is null)
                    return 1;
                results.Add(result);
                Console.WriteLine();
            }
        }
        Console.WriteLine($"compare: {basic.Rooms} rooms of four, {basic.Seconds} s each, machine load {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("| calls/frame | server | deliveries/s (ideal) | p50 ms | p99 ms | p99.9 ms | server CPU % | datagrams out/delivery | B allocated/call | young GCs/10 s |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Settings.Calls} | {(r.Settings.Relay ? "bare relay" : "Polo.Server")} | {r.DeliveriesPerSecond:F0} ({r.Ideal:F0}) | {r.P50:F2} | {r.P99:F2} | {r.P999:F2} | {r.ServerCpu:F0} | {r.DatagramsPerDelivery:F2} | {r.AllocatedPerCall:F1} | {r.YoungPer10s:F1} |"));
        }
        for (int i = 0; i < results.Count; i += 2)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"compare: {results[i].Settings.Calls} call(s) per frame: Polo.Server p99 is {results[i].P99 / results[i + 1].P99:F2}x the bare relay's, p99.9 {results[i].P999 / results[i + 1].P999:F2}x"));
        }
        return 0;
    }
}
