namespace Polo.Server.Tests;

/// <summary>The counters sit on the relay's path: counting must make no garbage, and a scrape must show what was counted.</summary>
public class ServerMetricsTests
{
    [Fact]
    public async Task Counting_allocates_nothing_and_the_scrape_shows_it()
    {
        var metrics = new ServerMetrics();
        void Count(int times)
        {
            for (int i = 0; i < times; i++)
            {
                metrics.CallsDelivered(3);
                metrics.StateDelivered(3);
                metrics.Refused("bad packet");
                metrics.Relayed(0.00003, 2);
            }
        }
        Count(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Count(10_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        using var scrape = new MemoryStream();
        await metrics.Registry.CollectAndExportAsTextAsync(scrape);
        var lines = System.Text.Encoding.UTF8.GetString(scrape.ToArray()).Split('\n');
        Assert.Contains("polo_deliveries_total{kind=\"call\"} 30300", lines);
        Assert.Contains("polo_refusals_total{cause=\"bad packet\"} 10100", lines);
        Assert.Contains("polo_relay_seconds_count 20200", lines);
        Assert.Contains("polo_relay_seconds_bucket{le=\"4e-05\"} 20200", lines);
        Assert.Contains("polo_relay_seconds_bucket{le=\"2e-05\"} 0", lines);
    }
}
